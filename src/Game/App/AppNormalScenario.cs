/*
 * Gives the game's normal scenarios a camera-boundary hook that does nothing unless overridden.
 */
using ZamoFramework;

namespace App;

public abstract class AppNormalScenario(int scenarioId) : BaseNormalScenario(scenarioId)
{
    public virtual void SetCameraBoundary()
    {
    }
}
