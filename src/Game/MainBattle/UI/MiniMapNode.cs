/*
 * Projects world positions onto the map picture and keeps the picture, the hero arrow and the
 * markers in step with the battle. Bind stores the scene's objects, subscribes to their events and
 * tries a Refresh; Update waits for layout, refreshes once more, and from then on follows the hero
 * and the cooldowns per frame. Refresh depends on TryCacheMapProjection, which stores the world
 * range and map rectangle that GetMapPosition works with. While that fails, hero movement and nest
 * or gate events draw nothing. OnDestroy undoes the subscriptions.
 */
using System.Numerics;
using Common.UI.View;
using Engine;
using Engine.Tweening;
using Engine.UI;
using MainBattle._3d.Entity.Nest;
using MainBattle._3d.Entity.Unit;
using MainBattle._3d.Entity.World;
using MainBattle.Business;
using MainBattle.Model;
using ZamoUI;
using ZamoUI.UIManager;

namespace MainBattle.UI;

/// <summary>
/// The battle's map widget: a top-down picture sliding under a hero arrow held at its centre, with a marker per nest,
/// gate and the respawn spring, fogs over locked islands and the current island's weapon icons. A tap expands it to
/// its outer rectangle, where it can be panned; a tap or the shrink button collapses it.
/// </summary>
public sealed partial class MiniMapNode : UIView, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler,
    IDragHandler, IEndDragHandler
{
    /// <summary>
    /// World range and map sides at or below this are rejected; a range side of 0 would otherwise
    /// be a divisor in GetMapPosition.
    /// </summary>
    public const float MinRangeSize = 0.0001f;
    /// <summary>
    /// A squared length, so it stands for 0.01. Between unit headings that is a turn of about 0.57
    /// degrees; it also marks a heading as too short to give an angle.
    /// </summary>
    public const float MinDirectionSqrMagnitude = 0.0001f;
    /// <summary>
    /// Squared as well: the hero must move more than 0.001 world units before an unforced refresh
    /// places the map again.
    /// </summary>
    public const float PlayerPositionSqrThreshold = 0.000001f;
    public const float CooldownRefreshInterval = 0.1f;
    public const float DefaultMapBgSize = 150f;
    public const int DefaultIslandWeaponIconIslandId = 1;
    public const string MissingReferenceWarning = "MiniMapNode missing reference, skip refresh.";
    public const string InvalidRangeWarning = "MiniMapNode world range is invalid, skip refresh.";
    public const string InvalidMapSizeWarning = "MiniMapNode map rect is invalid, skip refresh.";

    public static readonly Vector2 ShrinkButtonCollapsedPosition = new(-1f, -3.5f);
    public static readonly Vector2 ShrinkButtonCollapsedSize = new(24f, 24f);
    public static readonly Vector2 ShrinkButtonExpandedPosition = new(-15f, -4f);
    public static readonly Vector2 ShrinkButtonExpandedSize = new(48f, 48f);
    public static readonly Vector2 IslandEnemyWeaponCollapsedPosition = new(-14f, -4f);
    public static readonly Vector2 IslandEnemyWeaponExpandedPosition = new(7f, -11.38f);
    public static readonly Vector2 IslandWeaknessWeaponCollapsedPosition = new(-14f, -25.5f);
    public static readonly Vector2 IslandWeaknessWeaponExpandedPosition = new(7f, -43.63f);
    public static readonly Vector2 IslandWeaponCollapsedSize = new(24f, 24f);
    public static readonly Vector2 IslandWeaponExpandedSize = new(36f, 36f);
    public static readonly Vector2 SceneEntityMarkerSize = new(18f, 18f);

    [SerializeField] private RectTransform? root;
    [SerializeField] private RectTransform? map;
    [SerializeField] private RectTransform? mapBg;
    [SerializeField] private RectTransform? mapDragArea;
    [SerializeField] private RoundedRectMaskRawImage? mapMask;
    [SerializeField] private RectTransform? player;
    [SerializeField] private MiniMapMonsterNestMarker? monsterNestMarkerTemplate;
    [SerializeField] private MiniMapWeaponUpMonsterNestMarker? monsterWeaponUpNestMarkerTemplate;
    [SerializeField] private RectTransform? islandFogRoot;
    /// <summary>
    /// Position i belongs to island i + 1; an entry may be null and is then skipped.
    /// </summary>
    [SerializeField] private List<GameObject?>? islandFogs = [];
    [SerializeField] private float rotationOffset;
    [SerializeField] private BetterButton? mapBtn;
    [SerializeField] private BetterButton? shrinkBtn;
    [SerializeField] private RectTransform? shrinkBtnRect;
    [SerializeField] private Image? shrinkBtnIcon;
    [SerializeField] private Image? islandEnemyWeapon;
    [SerializeField] private Image? islandWeaknessWeapon;
    [SerializeField] private float mapSizeTweenDuration = 0.2f;
    [SerializeField] private Ease mapSizeTweenEase = Ease.OutQuad;

    /// <summary>
    /// This list and the next three grow together and share one index, which is also the nest's
    /// place in _monsterNests. An entry added to one must be added to the others.
    /// </summary>
    private readonly List<MiniMapMonsterNestMarker> _monsterNestMarkers = [];
    private readonly List<MiniMapWeaponUpMonsterNestMarker?> _monsterWeaponUpNestMarkers = [];
    private readonly List<MonsterModel.IReadOnly?> _monsterNestMarkerModels = [];
    private readonly List<bool> _monsterNestUsesWeaponUpMarker = [];
    private readonly List<int> _cooldownMarkerIndices = [];
    /// <summary>
    /// Holds the nests this node is subscribed to with their list positions, so it serves both to
    /// find a changed nest's marker and to unsubscribe later.
    /// </summary>
    private readonly Dictionary<MonsterNestEntityController, int> _monsterNestIndices = [];
    private readonly Dictionary<IslandGateEntityController, int> _islandGateIndices = [];
    private readonly List<RectTransform> _sceneEntityMarkers = [];
    private readonly List<Image?> _sceneEntityMarkerImages = [];
    private readonly Vector3[] _mapWorldCorners = new Vector3[4];
    private readonly Vector3[] _maskWorldCorners = new Vector3[4];
    /// <summary>
    /// The handlers are created once in the constructor, so subscribing and unsubscribing pass the
    /// same delegate object without a new allocation.
    /// </summary>
    private readonly Action<MonsterNestEntityController> _onNestChanged;
    private readonly Action<IslandGateEntityController> _onGateChanged;
    private readonly Action<int> _onCurrentIslandChanged;
    private readonly Action<int> _onIslandUnlocked;
    private readonly Action _onMapClicked;
    private readonly Action _onShrinkClicked;

    private MainBattleHeroEntityController? _hero;
    private Transform? _target;
    private Transform? _rangePointA;
    private Transform? _rangePointB;
    private IReadOnlyList<MonsterNestEntityController>? _monsterNests;
    private IReadOnlyList<IslandGateEntityController>? _islandGates;
    private HeroRespawnPointEntityController? _heroRespawnPoint;
    private Sprite? _doorClosedMarkerSprite;
    private Sprite? _doorOpenMarkerSprite;
    private Sprite? _springWaterMarkerSprite;

    /// <summary>
    /// World X goes in X and world Z in Y; height plays no part in the projection.
    /// </summary>
    private Vector2 _worldRangeMin;
    private Vector2 _worldRangeSize;
    private Rect _mapRect;
    private bool _hasValidMapProjection;

    /// <summary>
    /// The position at which the map was last placed, not the one last seen, so slow movement adds
    /// up until it passes the threshold.
    /// </summary>
    private Vector3 _lastPlayerPosition;
    private bool _hasLastPlayerPosition;
    private Vector3 _lastPlayerForward;
    private bool _hasLastPlayerForward;
    private float _cooldownRefreshElapsed;

    private Vector2 _collapsedMapBgSize = new(DefaultMapBgSize, DefaultMapBgSize);
    private Vector2 _expandedMapBgSize;
    private bool _hasExpandedMapBgSize;
    private bool _mapExpanded;
    private bool _isMapTransitioning;
    private bool _isMapDragging;
    private bool _mapManuallyDragged;
    private Vector2 _lastDragLocalPosition;
    private bool _canShrinkMapOnPointerUp;
    private int _mapReleaseShrinkPointerId = int.MinValue;
    private Vector2 _mapReleaseShrinkPressPosition;
    private Tween? _mapTransitionTween;

    /// <summary>
    /// Starts at -1, and Bind resets it to that. Bind then asks for an id of 1 or more, which
    /// differs from it, so the icons are worked out again for each binding.
    /// </summary>
    private int _currentIslandId = -1;
    private bool _hasIslandWeaponIcons;
    private bool _warnedMissingReference;
    private bool _warnedInvalidRange;
    private bool _warnedInvalidMapSize;
    private int _startFrames;
    private bool _subscribedToBattle;

    public MiniMapNode()
    {
        _onNestChanged = OnMonsterNestRuntimeStateChanged;
        _onGateChanged = OnIslandGateOpenStateChanged;
        _onCurrentIslandChanged = OnCurrentIslandChanged;
        _onIslandUnlocked = OnIslandUnlocked;
        _onMapClicked = OnMapButtonClicked;
        _onShrinkClicked = OnShrinkButtonClicked;
    }

    /// <summary>Raised at the start of every expand (true) and shrink (false), before any tween starts.</summary>
    public event Action<bool>? ExpansionTransitionStarted;

    public bool IsExpanded => _mapExpanded;

    public bool IsTransitioning => _isMapTransitioning;

    public bool IsManuallyDragged => _mapManuallyDragged;

    public bool HasValidMapProjection => _hasValidMapProjection;

    public float MapSizeTweenDuration
    {
        get => mapSizeTweenDuration;
        set => mapSizeTweenDuration = value;
    }

    public Ease MapSizeTweenEase
    {
        get => mapSizeTweenEase;
        set => mapSizeTweenEase = value;
    }

    public float RotationOffset
    {
        get => rotationOffset;
        set => rotationOffset = value;
    }

    public RectTransform? Map => map;

    public RectTransform? MapBg => mapBg;

    public RectTransform? MapDragArea => mapDragArea;

    public RectTransform? Player => player;

    public BetterButton? MapButton => mapBtn;

    public BetterButton? ShrinkButton => shrinkBtn;

    public Image? ShrinkButtonIcon => shrinkBtnIcon;

    public Image? IslandEnemyWeaponIcon => islandEnemyWeapon;

    public Image? IslandWeaknessWeaponIcon => islandWeaknessWeapon;

    public IReadOnlyList<GameObject?> IslandFogs => islandFogs ??= [];

    public IReadOnlyList<MiniMapMonsterNestMarker> MonsterNestMarkers => _monsterNestMarkers;

    public IReadOnlyList<MiniMapWeaponUpMonsterNestMarker?> MonsterWeaponUpNestMarkers => _monsterWeaponUpNestMarkers;

    public IReadOnlyList<RectTransform> SceneEntityMarkers => _sceneEntityMarkers;

    public IReadOnlyList<int> CooldownMarkerIndices => _cooldownMarkerIndices;

    /// <summary>Wires the references a template builds (kept with the template, copied into every clone).</summary>
    public void Configure(RectTransform rootRect, RectTransform mapRect, RectTransform background,
        RectTransform dragArea, RoundedRectMaskRawImage? mask, RectTransform arrow,
        MiniMapMonsterNestMarker? nestMarker, MiniMapWeaponUpMonsterNestMarker? weaponUpMarker,
        RectTransform? fogRoot, IEnumerable<GameObject?> fogs, BetterButton? mapButton, BetterButton? shrinkButton,
        Image? shrinkIcon, Image? enemyWeapon, Image? weaknessWeapon)
    {
        root = rootRect;
        map = mapRect;
        mapBg = background;
        mapDragArea = dragArea;
        mapMask = mask;
        player = arrow;
        monsterNestMarkerTemplate = nestMarker;
        monsterWeaponUpNestMarkerTemplate = weaponUpMarker;
        islandFogRoot = fogRoot;
        islandFogs = [.. fogs];
        mapBtn = mapButton;
        shrinkBtn = shrinkButton;
        shrinkBtnRect = shrinkButton?.Transform as RectTransform;
        shrinkBtnIcon = shrinkIcon;
        islandEnemyWeapon = enemyWeapon;
        islandWeaknessWeapon = weaknessWeapon;
    }

    /// <summary>Binds the hero and the battle scene; a later call rebinds both.</summary>
    public void Bind(MainBattleHeroEntityController? hero, MainBattleSceneEntityController? sceneRoot)
    {
        // Must run before SubscribeSceneEntities, which clears the dictionaries that tell which
        // entities still carry the handlers.
        UnsubscribeSceneEntities();
        _hero = hero.Exists() ? hero : null;
        _target = _hero?.Transform;
        var scene = sceneRoot.Exists() ? sceneRoot : null;
        _rangePointA = scene?.MiniMapRangePointA;
        _rangePointB = scene?.MiniMapRangePointB;
        _monsterNests = scene?.MonsterNests;
        _islandGates = scene?.IslandGates;
        _heroRespawnPoint = scene?.HeroRespawnPoint;
        SubscribeSceneEntities();

        _currentIslandId = -1;
        // The warnings are armed again, so each binding can log each of them once.
        _warnedMissingReference = false;
        _warnedInvalidRange = false;
        _warnedInvalidMapSize = false;
        _hasValidMapProjection = false;
        _cooldownRefreshElapsed = 0f;
        _hasLastPlayerPosition = false;
        _hasLastPlayerForward = false;

        RefreshIslandFogs();
        RefreshIslandWeaponIcons(Math.Max(MainBattleManager.Instance.CurrentIslandId, DefaultIslandWeaponIconIslandId));
        Refresh();
    }

    /// <summary>Re-reads the projection, then every marker and the hero.</summary>
    public void Refresh()
    {
        // On failure the markers keep their last look and the flag stays false, which also stops
        // hero, nest and gate updates until a later call succeeds.
        if (!TryCacheMapProjection())
        {
            return;
        }

        RefreshMonsterNestMarkers();
        RefreshSceneEntityMarkers();
        RefreshDynamicPlayer(true);
    }

    /// <summary>The map point of a world point; the picture is turned half a turn against the world's x and z.</summary>
    public Vector2 GetMapPosition(Vector3 world)
    {
        // Needs a valid projection, as it divides by the range. Clamping holds points outside the
        // range at the map's edge. With X from 0 to 100 and a rectangle from -150 to 150, X = 25
        // gives u = 0.25 and a map x of -150 + 0.75 * 300 = 75; X = 0 lands on the right edge at
        // 150, and X = 130 on the left edge at -150.
        var u = Math.Clamp((world.X - _worldRangeMin.X) / _worldRangeSize.X, 0f, 1f);
        var v = Math.Clamp((world.Z - _worldRangeMin.Y) / _worldRangeSize.Y, 0f, 1f);
        return new Vector2(_mapRect.XMin + (1f - u) * _mapRect.Width, _mapRect.YMin + (1f - v) * _mapRect.Height);
    }

    protected override void Awake()
    {
        if (mapBg.Exists())
        {
            _collapsedMapBgSize = mapBg.SizeDelta;
        }

        ApplyShrinkButtonLayout(ShrinkButtonCollapsedPosition, ShrinkButtonCollapsedSize);
        SetShrinkIcon(Generated.RImagesExtension.Path_re_MiniMap_icon_zoomin);
        ApplyIslandIconLayout(false);
        RefreshIslandFogs();
        SetMapButtonEnabled(true);
        SetShrinkButtonEnabled(false);
        SubscribeBattle();
        _doorClosedMarkerSprite = Common.ResourcesHelper.Load<Sprite>(Generated.RImagesExtension.Path_re_MiniMap_ic_door_closed);
        _doorOpenMarkerSprite = Common.ResourcesHelper.Load<Sprite>(Generated.RImagesExtension.Path_re_MiniMap_ic_door_open);
        _springWaterMarkerSprite =
            Common.ResourcesHelper.Load<Sprite>(Generated.RImagesExtension.Path_re_MiniMap_ic_spring_water);
        RefreshMaskTargets();
    }

    protected override void Update()
    {
        if (_startFrames < 2)
        {
            // the first frame waits one more, so the canvas has laid the widget out before it is measured
            if (++_startFrames == 2)
            {
                // Rectangles are read right after this, so pending layout has to be applied first.
                // Refresh then works with the resulting sizes, and the per-frame work starts on
                // the third call.
                Canvas.ForceUpdateCanvases();
                ReadExpandedSize();
                Refresh();
            }

            return;
        }

        RefreshDynamicPlayer(false);
        RefreshCooldownMarkers(Time.DeltaTime);
    }

    protected override void OnDestroy()
    {
        UnsubscribeSceneEntities();
        // Set by SubscribeBattle, so a node whose Awake did not run does not touch the manager
        // here.
        if (_subscribedToBattle)
        {
            MainBattleManager.Instance.CurrentIslandChanged -= _onCurrentIslandChanged;
            MainBattleManager.Instance.IslandUnlocked -= _onIslandUnlocked;
            _subscribedToBattle = false;
        }

        mapBtn?.SetOnClickListener(null);
        shrinkBtn?.SetOnClickListener(null);
        KillTransition();
    }

    private void SubscribeBattle()
    {
        var manager = MainBattleManager.Instance;
        // Removing first means a repeated call still leaves one subscription; removing a handler
        // that is not there does nothing.
        manager.CurrentIslandChanged -= _onCurrentIslandChanged;
        manager.IslandUnlocked -= _onIslandUnlocked;
        manager.CurrentIslandChanged += _onCurrentIslandChanged;
        manager.IslandUnlocked += _onIslandUnlocked;
        _subscribedToBattle = true;
    }

    private void SubscribeSceneEntities()
    {
        _monsterNestIndices.Clear();
        _islandGateIndices.Clear();
        if (_monsterNests is { } nests)
        {
            for (var i = 0; i < nests.Count; i++)
            {
                // TryAdd fails for an entity listed twice, so it is subscribed once and keeps its
                // first index. Skipped entities do not shift the others: the index stays the list
                // position, which the marker slots use.
                if (nests[i].Exists() && _monsterNestIndices.TryAdd(nests[i], i))
                {
                    nests[i].RuntimeStateChanged += _onNestChanged;
                }
            }
        }

        if (_islandGates is { } gates)
        {
            for (var i = 0; i < gates.Count; i++)
            {
                if (gates[i].Exists() && _islandGateIndices.TryAdd(gates[i], i))
                {
                    gates[i].OpenStateChanged += _onGateChanged;
                }
            }
        }
    }

    private void UnsubscribeSceneEntities()
    {
        // Goes by the dictionary and not by the current lists, so it reaches what was really
        // subscribed. Entities that no longer exist are passed over.
        foreach (var nest in _monsterNestIndices.Keys)
        {
            if (nest.Exists())
            {
                nest.RuntimeStateChanged -= _onNestChanged;
            }
        }

        foreach (var gate in _islandGateIndices.Keys)
        {
            if (gate.Exists())
            {
                gate.OpenStateChanged -= _onGateChanged;
            }
        }

        _monsterNestIndices.Clear();
        _islandGateIndices.Clear();
    }

    private bool TryCacheMapProjection()
    {
        // Cleared first so that each early return leaves the projection marked invalid.
        _hasValidMapProjection = false;
        var pointA = _rangePointA.Exists() ? _rangePointA : null;
        var pointB = _rangePointB.Exists() ? _rangePointB : null;
        // With no hero, target or range point nothing is bound, as when Update runs before Bind,
        // so it gives up without a warning. A binding with just some of them falls through to the
        // check below and is reported.
        if (!_hero.Exists() && !_target.Exists() && pointA is null && pointB is null)
        {
            return false;
        }

        if (!map.Exists() || !player.Exists() || !_target.Exists() || pointA is null || pointB is null)
        {
            WarnOnce(ref _warnedMissingReference, MissingReferenceWarning);
            return false;
        }

        var a = pointA.Position;
        var b = pointB.Position;
        // The two points may be any opposite corners. A at (10, 40) and B at (-30, 0) in x and z
        // give a minimum of (-30, 0) and a size of (40, 40).
        var min = new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Z, b.Z));
        var size = new Vector2(MathF.Abs(a.X - b.X), MathF.Abs(a.Z - b.Z));
        if (size.X <= MinRangeSize || size.Y <= MinRangeSize)
        {
            WarnOnce(ref _warnedInvalidRange, InvalidRangeWarning);
            return false;
        }

        var rect = map.Rect;
        if (rect.Width <= MinRangeSize || rect.Height <= MinRangeSize)
        {
            WarnOnce(ref _warnedInvalidMapSize, InvalidMapSizeWarning);
            return false;
        }

        _worldRangeMin = min;
        _worldRangeSize = size;
        _mapRect = rect;
        _hasValidMapProjection = true;
        return true;
    }

    private void WarnOnce(ref bool warned, string message)
    {
        // The flag comes in by reference, so each kind of warning has its own, and repeated
        // refreshes do not flood the log.
        if (!warned)
        {
            warned = true;
            Debug.LogWarning(message, this);
        }
    }

    private void RefreshDynamicPlayer(bool force)
    {
        if (!_hasValidMapProjection || !_target.Exists() || !player.Exists() || !map.Exists())
        {
            return;
        }

        var position = _target.Position;
        if (force || !_hasLastPlayerPosition
                  || Vector3.DistanceSquared(position, _lastPlayerPosition) > PlayerPositionSqrThreshold)
        {
            // During the size tween the map is not placed here and the position is not remembered,
            // so movement made meanwhile still counts as a change once the tween is over.
            if (!_isMapTransitioning)
            {
                PlacePlayer(GetMapPosition(position));
                _lastPlayerPosition = position;
                _hasLastPlayerPosition = true;
            }
        }

        var forward = _hero.Exists() ? _hero.MiniMapForward : _target.Forward;
        // Height is dropped, so looking up or down does not turn the arrow. The vector is not
        // normalised again and gets shorter as the view tilts.
        var heading = new Vector3(forward.X, 0f, forward.Z);
        if (force || !_hasLastPlayerForward
                  || Vector3.DistanceSquared(heading, _lastPlayerForward) > MinDirectionSqrMagnitude)
        {
            // A heading close to zero has no usable angle, so the arrow keeps the one it had.
            if (heading.LengthSquared() > MinDirectionSqrMagnitude)
            {
                // Both parts are negated to match the half turn of the picture in GetMapPosition.
                // Heading +X gives theta = -90 degrees and so a rotation of rotationOffset + 90;
                // on the map, growing X runs to the left.
                var theta = MathF.Atan2(-heading.X, -heading.Z);
                player.LocalEulerAngles = new Vector3(0f, 0f, rotationOffset - theta * 57.29578f);
            }

            _lastPlayerForward = heading;
            _hasLastPlayerForward = true;
        }
    }

    private void PlacePlayer(Vector2 p)
    {
        // When following, moving the map by -p brings point p under the centred arrow, so p = (75,
        // -20) puts the map at (-75, 20). After a manual drag of the expanded map the picture
        // stays put and the arrow moves instead: with the map at (-40, 10) the same p puts the
        // arrow at (35, -10).
        if (!_mapExpanded || !_mapManuallyDragged)
        {
            SetAnchored(map!, -p);
            SetAnchored(player!, Vector2.Zero);
        }
        else
        {
            SetAnchored(player!, map!.AnchoredPosition + p);
        }
    }

    internal static void SetAnchored(RectTransform rect, Vector2 position)
    {
        // Compares with the position the rect has now, so skipped differences do not add up: once
        // the gap reaches the threshold, the exact target is written.
        if (Vector2.DistanceSquared(rect.AnchoredPosition, position) >= MiniMapMonsterNestMarker.MinChangeSqr)
        {
            rect.AnchoredPosition = position;
        }
    }

    internal static void SetSize(RectTransform rect, Vector2 size)
    {
        if (Vector2.DistanceSquared(rect.SizeDelta, size) >= MiniMapMonsterNestMarker.MinChangeSqr)
        {
            rect.SizeDelta = size;
        }
    }
}
