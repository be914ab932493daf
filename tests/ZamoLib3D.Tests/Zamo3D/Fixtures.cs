/*
 * Defines a small entity with presenters and controllers that record their lifecycle calls.
 * Presenter and controllers append to the one list in Trace, so the order of calls between them
 * can be read from it. Static switches decide what NeedRegister answers; like the trace they
 * outlive a single test, so a test that depends on them has to set or clear them first.
 */
using Zamo3D;

namespace ZamoLib3D.Tests.Zamo3D;

public sealed class UnitEntity : TDEntity
{
}

public static class Trace
{
    public static List<string> Lines { get; } = [];
}

public sealed class UnitPresenter : TDBasePresenter<ITDEntityWithPresenter>
{
    public bool Linked => Entity is not null;

    public override void OnAwake() => Trace.Lines.Add("presenter.OnAwake");

    public override void OnEnable() => Trace.Lines.Add("presenter.OnEnable");

    public override void OnDisable() => Trace.Lines.Add("presenter.OnDisable");

    public override void OnDestroy() => Trace.Lines.Add("presenter.OnDestroy");
}

/// <summary>Not an <see cref="ITDPresenter"/>: a controller naming it runs without a presenter.</summary>
public sealed class NotAPresenter
{
}

public abstract class UnitControllerBase : TDPresentableEntityController<UnitEntity, UnitPresenter>
{
    /// <summary>
    /// One switch shared by all controllers derived from this base, not one for each type.
    /// </summary>
    public static bool Registering { get; set; }

    public override bool NeedRegister => Registering;

    public UnitPresenter? CurrentPresenter => Presenter;

    protected override void OnAwake() => Trace.Lines.Add("controller.OnAwake");

    protected override void OnEnable()
    {
        // The base goes first, so lines traced during its work stand before "controller.enabled".
        base.OnEnable();
        Trace.Lines.Add("controller.enabled");
    }
}

[TDRequiresPresenter(typeof(UnitPresenter))]
public sealed class UnitController : UnitControllerBase
{
}

/// <summary>Its base names a presenter, it does not: the attribute is not inherited.</summary>
public sealed class UnitControllerWithoutAttribute : UnitControllerBaseWithAttribute
{
}

[TDRequiresPresenter(typeof(UnitPresenter))]
public class UnitControllerBaseWithAttribute : UnitControllerBase
{
}

[TDRequiresPresenter(typeof(NotAPresenter))]
public sealed class UnitControllerWithWrongPresenter : UnitControllerBase
{
}

public sealed class PlainController : TDEntityController<UnitEntity>
{
    /// <summary>
    /// Separate from the switch in UnitControllerBase, and on unless a test turns it off.
    /// </summary>
    public static bool Registering { get; set; } = true;

    public override bool NeedRegister => Registering;
}

public sealed class OtherController : TDEntityController<UnitEntity>
{
    public override bool NeedRegister => true;
}
