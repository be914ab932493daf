/*
 * Carries a controller's life cycle to its presenter, linked before OnAwake.
 */
namespace Zamo3D;

public interface ITDPresenter
{
    ITDEntityWithPresenter? EntityInstance { set; }

    void OnAwake();

    void OnDestroy();

    void OnEnable();

    void OnDisable();
}
