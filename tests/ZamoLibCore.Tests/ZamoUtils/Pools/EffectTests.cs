/*
 * Tests pooled effects from the request to the return: EffectManager asks an IAssetGetter for a
 * template, PoolManager keeps a pool under the asset path, and AutoDeSpawnCom sends the object
 * back once its duration has run. AutoDestroyCom, which destroys instead of pooling, is timed here
 * too. Each test gets a new HeadlessHost whose content holds one effect template and one texture,
 * and time passes only through Step. EffectManager must be given its getter by Init before
 * CreateEff can deliver anything.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using ZamoLog;
using ZamoUtils;

namespace ZamoLibCore.Tests.ZamoUtils.Pools;

public sealed class EffectTests : IDisposable
{
    /// <summary>
    /// A quarter second is exact in binary, so durations of 0.25 and 0.5 are whole numbers of
    /// frames with no rounding drift.
    /// </summary>
    private const double Frame = 0.25;
    private const string HitPath = "Effects/Hit";
    private const string PicturePath = "Effects/Picture";

    private readonly HeadlessHost _host;
    private readonly LogLines _logs = new();
    /// <summary>
    /// The log level is static and one test changes it, so the value found at the start is kept for
    /// Dispose to put back.
    /// </summary>
    private readonly Log.Level _level = Log.LogLevel;

    public EffectTests()
    {
        // The two assets differ in kind: the first is a scene object and can serve as a template,
        // the second is a texture and cannot.
        var content = new ContentRegistry()
            .Template(HitPath, go => go.AddComponent<PoolListener>())
            .Asset(PicturePath, () => new Texture2D(2, 2));
        _host = new HeadlessHost(content: content);
    }

    public void Dispose()
    {
        Log.LogLevel = _level;
        _logs.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// Passes requests on to a real getter and counts them, which tells a fresh load from an object
    /// served by the pool.
    /// </summary>
    private sealed class CountingGetter(IAssetGetter inner) : IAssetGetter
    {
        public int Requests { get; private set; }

        public void GetAsset(string assetId, Action<GameObject?>? success, Action<string>? error)
        {
            Requests++;
            inner.GetAsset(assetId, success, error);
        }
    }

    /// <summary>
    /// Answers at once with the error callback and never calls success, as a load that fails would.
    /// </summary>
    private sealed class FailingGetter : IAssetGetter
    {
        public void GetAsset(string assetId, Action<GameObject?>? success, Action<string>? error) =>
            error?.Invoke("offline");
    }

    private void Step(int frames = 1) => _host.Step(frames, Frame);

    [Fact]
    public void First_effect_loads_the_template_once_later_ones_come_from_the_pool()
    {
        var getter = new CountingGetter(new ResourcesGetter());
        var effects = EffectManager.Instance;
        effects.Init(getter);
        var delivered = new List<GameObject?>();

        effects.CreateEff(HitPath, new Vector3(1f, 0f, 2f), delivered.Add, 0f);
        effects.CreateEff(HitPath, new Vector3(3f, 0f, 4f), delivered.Add, 0f);

        // Both objects are in use at once, so the second is another instance of the template
        // already loaded, not a second load.
        Assert.Equal(1, getter.Requests);
        Assert.Equal(2, delivered.Count);
        var first = delivered[0]!;
        Assert.Equal(HitPath, first.Name);
        Assert.True(first.ActiveSelf);
        Assert.Equal(new Vector3(1f, 0f, 2f), first.Transform.Position);
        Assert.Equal(1, first.GetComponent<PoolListener>()!.Spawns);
        Assert.NotSame(first, delivered[1]);

        var pool = PoolManager.Instance.GetPool(HitPath);
        Assert.Equal(2, pool.UsingCount);
    }

    [Fact]
    public void Effect_goes_back_to_its_pool_after_its_duration()
    {
        var effects = EffectManager.Instance;
        effects.Init(new ResourcesGetter());
        var parent = new GameObject("parent");
        GameObject? fx = null;
        effects.CreateEff(HitPath, Vector3.Zero, o => fx = o, 0.5f, parent);
        Assert.Same(parent.Transform, fx!.Transform.Parent);

        // The 0.5 second duration is two frames long, yet the object is still active after two
        // steps and goes back on the third.
        Step(2);
        Assert.True(fx.ActiveSelf);
        Step();
        Assert.False(fx.ActiveSelf);
        Assert.Null(fx.Transform.Parent);
        Assert.Equal(1, PoolManager.Instance.GetPool(HitPath).CachedCount);
        // The timer component outlives the despawn by a frame. It has to be gone before the object
        // is reused, or an old timer could act on the next effect.
        Step();
        Assert.Null(fx.GetComponent<AutoDeSpawnCom>());

        GameObject? again = null;
        effects.CreateEff(HitPath, Vector3.One, o => again = o);
        Assert.Same(fx, again);
    }

    [Fact]
    public void Effect_without_duration_stays_until_destroyed_by_hand()
    {
        var effects = EffectManager.Instance;
        effects.Init(new ResourcesGetter());
        GameObject? fx = null;
        effects.CreateEff(HitPath, Vector3.Zero, o => fx = o, 0f);

        // Forty frames are ten seconds; a duration of 0 means no timer at all, not an immediate
        // return.
        Step(40);
        Assert.True(fx!.ActiveSelf);

        effects.DestroyEff(fx);
        Assert.False(fx.ActiveSelf);
        Assert.True(fx.Exists());

        // An object that no pool knows is destroyed rather than parked, and that takes effect only
        // when the frame ends.
        var stray = new GameObject("stray");
        effects.DestroyEff(stray);
        Step();
        Assert.False(stray.Exists());
    }

    [Fact]
    public void Missing_init_and_failed_loads_end_in_a_null_callback()
    {
        var effects = EffectManager.Instance;
        var delivered = new List<GameObject?>();

        // Four failures in turn: no getter yet, a getter that reports an error, a path without a
        // resource, and a resource of the wrong kind. Each must still call back once with null, so
        // a caller waiting for its effect is never left hanging.
        effects.CreateEff(HitPath, Vector3.Zero, delivered.Add);
        effects.Init(new FailingGetter());
        effects.CreateEff(HitPath, Vector3.Zero, delivered.Add);
        effects.Init(new ResourcesGetter());
        effects.CreateEff("Effects/Nothing", Vector3.Zero, delivered.Add);
        // a resource that is no scene object cannot become a pool's template
        effects.CreateEff(PicturePath, Vector3.Zero, delivered.Add);

        Assert.Equal([null, null, null, null], delivered);
        Assert.False(PoolManager.Instance.HasPool(PicturePath));
        Assert.Single(_logs.Containing("EffectManager need Init() first!"));
        Assert.Single(_logs.Containing("CreateEff() error:offline"));
        Assert.Single(_logs.Containing("CreateEff() error:GetAsset error: prefab is null, prefab name: Effects/Nothing"));
        // The failed attempts for this path must leave no pool behind, since a pool without a
        // template would block a later, working load.
        Assert.False(PoolManager.Instance.HasPool(HitPath));
    }

    [Fact]
    public void A_throwing_success_callback_is_not_answered_with_the_error_callback()
    {
        var errors = new List<string>();
        var successes = 0;

        // The exception has to reach the caller unchanged. Were the callback run inside the
        // getter's own error handling, one request would be answered twice.
        var thrown = Assert.Throws<InvalidOperationException>(() => new ResourcesGetter().GetAsset(HitPath, _ =>
        {
            successes++;
            throw new InvalidOperationException("caller bug");
        }, errors.Add));

        Assert.Equal("caller bug", thrown.Message);
        Assert.Equal(1, successes);
        Assert.Empty(errors);
    }

    [Fact]
    public void Resources_getter_reports_missing_resources()
    {
        string? error = null;
        GameObject? made = null;
        new ResourcesGetter().GetAsset("Nope/Missing", o => made = o, e => error = e);
        Assert.Null(made);
        Assert.Equal("GetAsset error: prefab is null, prefab name: Nope/Missing", error);

        new ResourcesGetter().GetAsset(HitPath, o => made = o, e => error = e);
        Assert.NotNull(made);
        Assert.True(made.ActiveInHierarchy);
    }

    [Fact]
    public void Auto_despawn_of_an_object_without_pool_destroys_it_and_of_a_stranger_only_hides_it()
    {
        // The stranger shares its name with a pool that did not make it, while no pool matches the
        // name of the loose object. The name decides whether a pool is asked, so one is destroyed
        // and the other only deactivated.
        PoolManager.Instance.AddPool("coin", new GameObject("template"));
        var loose = new GameObject("loose");
        var stranger = new GameObject("coin");
        AutoDeSpawnCom.AutoDeSpawn(loose, 0.25f);
        AutoDeSpawnCom.AutoDeSpawn(stranger, 0.25f);

        Step(3);

        Assert.False(loose.Exists());
        Assert.True(stranger.Exists());
        Assert.False(stranger.ActiveSelf);
        Assert.Null(stranger.GetComponent<AutoDeSpawnCom>());
    }

    [Fact]
    public void Auto_destroy_waits_its_duration_and_restarts_when_set_again()
    {
        // The destroy message is checked below with the level at Debug.
        Log.LogLevel = Log.Level.Debug;
        var never = new GameObject("never").AddComponent<AutoDestroyCom>();
        var timed = new GameObject("timed");
        AutoDestroyCom.AutoDestroy(timed, 0.5f);

        Step(1);
        // The second call starts the 0.5 seconds again after one frame has gone. The object
        // therefore survives two more frames and is destroyed in the one after.
        AutoDestroyCom.AutoDestroy(timed, 0.5f);
        Step(2);
        Assert.True(timed.Exists());
        Step(1);
        Assert.False(timed.Exists());
        Assert.Single(_logs.Containing("AutoDestroyCom destroy:timed"));

        Step(20);
        // A component added without a call to AutoDestroy keeps the duration -1, which never runs
        // out.
        Assert.Equal(-1f, never.duration);
        Assert.True(never.Exists());
    }
}
