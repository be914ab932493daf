namespace ZamoUI.MVP;

/// <summary>The presenter side of a screen; its controller feeds it the lifecycle.</summary>
public interface IUIPresenter
{
    IUIViewWithPresenter? ViewInstance { set; }

    void OnAwake();

    void OnDestroy();

    void OnEnable();

    void OnDisable();
}
