/*
 * Fixes the game's loading scenarios to the framework's loading base, adding nothing.
 */
using ZamoFramework;

namespace App;

public abstract class AppLoadingScenario(int scenarioId) : BaseLoadingScenario(scenarioId);
