/*
 * Checks the battle HUD's minimap in a headless HUD fixture: projection of world points, the
 * sliding map and turning arrow, scene markers, expansion, island fog, and the icons of monster
 * nest markers. The first class builds a small scene in its constructor, binds it to the HUD and
 * steps a few frames, so each test starts from a live map. The second class needs no scene and
 * configures markers directly from monster models. Its tests go through a shared icon policy whose
 * answers depend on point type, reward text and a stored record of first kills. Both classes own a
 * fixture and dispose it after each test.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Generated;
using MainBattle;
using MainBattle._3d.Entity.Nest;
using MainBattle._3d.Entity.Unit;
using MainBattle._3d.Entity.World;
using MainBattle.Model;
using MainBattle.Preference;
using MainBattle.UI;

namespace Game.Tests.MainBattle.UI;

public sealed class MiniMapTests : IDisposable
{
    private readonly HudFixture _hud = new();
    private readonly MainBattleHeroEntityController _hero;
    private readonly MainBattleSceneEntityController _scene;
    private readonly IslandGateEntityController _gate;

    public MiniMapTests()
    {
        // The four corners of the scene are at x = ±50 and z = ±100, which makes every expected
        // map fraction below easy to work out: u = (50 - x) / 100 and v = (100 - z) / 200.
        var hero = new GameObject("Hero");
        // a controller reads its entity when it wakes, as on the battle's own hero
        hero.AddComponent<MainBattleUnitEntity>();
        _hero = hero.AddComponent<MainBattleHeroEntityController>();
        var a = new GameObject("A").Transform;
        a.Position = new Vector3(-50f, 0f, 100f);
        var b = new GameObject("B").Transform;
        b.Position = new Vector3(50f, 3f, -100f);
        _gate = new GameObject("Gate").AddComponent<IslandGateEntityController>();
        _gate.Transform.Position = new Vector3(50f, 0f, 100f);
        var spring = new GameObject("Spring").AddComponent<HeroRespawnPointEntityController>();
        // The nest is handed to the scene as well, yet the scene entity marker list checked below
        // holds just the gate and the spring.
        var nest = new GameObject("Nest").AddComponent<MonsterNestEntityController>();
        nest.Transform.Position = new Vector3(-50f, 0f, -100f);
        _scene = new GameObject("Scene").AddComponent<MainBattleSceneEntityController>();
        _scene.Configure(spring, b, a, [nest], [_gate]); // corners given in either order
        // Binding comes after the scene is configured, since the map takes its projection range
        // and markers from the scene. The frames stepped afterwards let the bound map settle
        // before a test reads it.
        _hud.Hud.BindMiniMap(_hero, _scene);
        _hud.Step(3);
    }

    public void Dispose() => _hud.Dispose();

    /// <summary>
    /// Looked up through the HUD's view on each use. The null-forgiving mark relies on the
    /// constructor having bound the map.
    /// </summary>
    private MiniMapNode Map => _hud.Hud.View.MiniMapNode!;

    [Theory]
    [InlineData(-50f, -100f, 1f, 1f)] // smallest x and z: the map's upper right
    [InlineData(50f, 100f, 0f, 0f)] // largest: lower left
    [InlineData(-50f, 100f, 1f, 0f)]
    [InlineData(50f, -100f, 0f, 1f)]
    [InlineData(0f, 0f, 0.5f, 0.5f)]
    [InlineData(500f, -900f, 0f, 1f)] // outside the range: stuck to the edge
    public void World_points_project_onto_the_map_turned_half_a_turn(float x, float z, float u, float v)
    {
        // Without a valid projection the positions compared below would mean nothing, so this is
        // checked first.
        Assert.True(Map.HasValidMapProjection);
        var rect = Map.Map!.Rect;
        // The height of 7 has no counterpart in the expected values: the projection uses x and z
        // alone. For x = 500 the raw u would be -4.5 and is held at 0; for z = -900 the raw v
        // would be 5 and is held at 1.
        var p = Map.GetMapPosition(new Vector3(x, 7f, z));
        Assert.Equal(rect.XMin + u * rect.Width, p.X, 2);
        Assert.Equal(rect.YMin + v * rect.Height, p.Y, 2);
    }

    [Fact]
    public void The_map_slides_under_the_arrow_which_turns_with_the_hero()
    {
        // x = 25 and z = 50 project to u = 0.25 and v = 0.25, a point away from the middle, so a
        // map that failed to move would be noticed.
        _hero.Transform.Position = new Vector3(25f, 0f, 50f);
        _hero.Transform.LocalRotation = Quaternion.Identity; // facing +z
        _hud.Step();
        var p = Map.GetMapPosition(_hero.Transform.Position);
        // Moving the map by the negated hero position brings the hero's point under the arrow,
        // which itself stays at zero.
        Assert.Equal(-p, Map.Map!.AnchoredPosition);
        Assert.Equal(Vector2.Zero, Map.Player!.AnchoredPosition);
        // World +z runs down the turned map, so the arrow needs half a turn. Normalise returns
        // -180 for a half turn, hence the absolute value.
        Assert.Equal(180f, Math.Abs(Normalise(Map.Player.LocalEulerAngles.Z)), 1);

        _hero.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f); // facing +x
        _hud.Step();
        // World +x runs to the left on the map, which is a quarter turn counterclockwise, so the
        // sign matters here and no absolute value is taken.
        Assert.Equal(90f, Normalise(Map.Player.LocalEulerAngles.Z), 1);
    }

    [Fact]
    public void Gate_and_spring_markers_show_their_sprites_and_follow_the_gate()
    {
        // The order is fixed: gates first, then the spring. The indexes below depend on it.
        var markers = Map.SceneEntityMarkers;
        Assert.Equal(2, markers.Count);
        var door = markers[0].GameObject.GetComponent<Image>()!;
        Assert.Same(global::Common.ResourcesHelper.Load<Sprite>(RImagesExtension.Path_re_MiniMap_ic_door_closed), door.Sprite);
        // No frame is stepped between opening the gate and reading the sprite, so the marker has
        // to react to the gate's change itself rather than wait for an update.
        _gate.Open(false, null);
        Assert.Same(global::Common.ResourcesHelper.Load<Sprite>(RImagesExtension.Path_re_MiniMap_ic_door_open), door.Sprite);
        Assert.Equal(MiniMapNode.SceneEntityMarkerSize, markers[1].SizeDelta);
        Assert.Same(global::Common.ResourcesHelper.Load<Sprite>(RImagesExtension.Path_re_MiniMap_ic_spring_water),
            markers[1].GameObject.GetComponent<Image>()!.Sprite);
    }

    [Fact]
    public void The_map_expands_to_its_outer_rectangle_pans_within_bounds_and_shrinks_back()
    {
        // Records the argument of each transition event, true for expanding and false for
        // shrinking, so the list shows both the count and the order of transitions.
        var raised = new List<bool>();
        Map.ExpansionTransitionStarted += raised.Add;
        // Kept so that shrinking can be compared with the exact starting size.
        var collapsed = Map.MapBg!.SizeDelta;
        Map.OnMapButtonClicked();
        Map.OnMapButtonClicked(); // ignored during the transition
        // Enough frames for the size tween to finish; IsExpanded, the background size and the
        // mask's alpha are read in their final state.
        _hud.Step(20);
        Assert.True(Map.IsExpanded);
        Assert.Equal([true], raised);
        Assert.True(Map.MapBg.SizeDelta.X > collapsed.X * 1.5f);
        Assert.Equal(1f, _hud.Hud.View.MiniMapMask!.Alpha, 2);

        // a pan far to the side is held so the content still covers the viewport
        var clamped = Map.ClampMapPosition(new Vector2(10000f, 0f));
        Assert.True(clamped.X < 10000f);

        Map.OnShrinkButtonClicked();
        _hud.Step(20);
        Assert.False(Map.IsExpanded);
        Assert.Equal([true, false], raised);
        Assert.Equal(collapsed, Map.MapBg.SizeDelta);
        Assert.Equal(0f, _hud.Hud.View.MiniMapMask.Alpha, 2);

        // With no duration there is nothing to wait for: the state changes inside the click, with
        // no frame stepped.
        Map.MapSizeTweenDuration = 0f;
        Map.OnMapButtonClicked();
        Assert.True(Map.IsExpanded); // at once, the event still first
        Assert.Equal([true, false, true], raised);
    }

    [Fact]
    public void Locked_islands_are_fogged()
    {
        var fogs = Map.IslandFogs;
        for (var i = 0; i < fogs.Count; i++)
        {
            // Island ids start at 1 while the fog list starts at 0, so fog 0 belongs to island 1.
            // A fog is active exactly while its island is locked.
            Assert.Equal(!MainBattleManagerUnlocked(i + 1), fogs[i]!.ActiveSelf);
        }
    }

    private static bool MainBattleManagerUnlocked(int id) => global::MainBattle.Business.MainBattleManager.Instance.IsIslandUnlocked(id);

    /// <summary>
    /// Maps an angle to the range from -180 up to but excluding 180. Adding 540 keeps the value
    /// positive even for negative remainders: 270 gives 810 % 360 - 180 = -90, and 180 gives 720 %
    /// 360 - 180 = -180.
    /// </summary>
    private static float Normalise(float degrees) => ((degrees % 360f) + 540f) % 360f - 180f;
}

public sealed class MiniMapMarkerPolicyTests : IDisposable
{
    private readonly HudFixture _hud = new();

    public void Dispose() => _hud.Dispose();

    /// <summary>
    /// The data row is null, so the marker tests depend on nothing but the id, point type and
    /// reward text set here.
    /// </summary>
    private static MonsterModel Monster(int id, MainBattlePointType type, string reward) =>
        new("m", 10f, 1f, null) { Id = id, PointType = type, Reward = reward };

    /// <summary>
    /// Size follows the point type alone: 8 for small and special elite monsters, 15 for elites, 20
    /// for bosses. The reward changes the icon just for elites here, and an unusable reward falls
    /// back to the red tip.
    /// </summary>
    [Theory]
    [InlineData(MainBattlePointType.SmallMonsterOrGroup, "7_5", 8f, "Texture/MiniMap/tip_red")]
    [InlineData(MainBattlePointType.SpecialEliteMonster, "7_5", 8f, "Texture/MiniMap/tip_red")]
    [InlineData(MainBattlePointType.EliteMonster, "7_5", 15f, "Texture/WeaponQualityTypeIcon/tag_arrow_blue")]
    [InlineData(MainBattlePointType.EliteMonster, "1_30", 15f, "Texture/MiniMap/tip_red")] // not a weapon level-up
    [InlineData(MainBattlePointType.EliteMonster, "7_999", 15f, "Texture/MiniMap/tip_red")] // no such weapon
    [InlineData(MainBattlePointType.EliteMonster, "-1", 15f, "Texture/MiniMap/tip_red")]
    [InlineData(MainBattlePointType.EliteMonster, "junk", 15f, "Texture/MiniMap/tip_red")]
    [InlineData(MainBattlePointType.OrangeIconBoss, "7_5", 20f, "Texture/MiniMap/ic_boss_orange")]
    [InlineData(MainBattlePointType.RedIconBoss, "7_5", 20f, "Texture/MiniMap/ic_boss_red")] // never killed
    public void The_normal_marker_takes_size_and_icon_from_the_monster(MainBattlePointType type, string reward,
        float size, string icon)
    {
        var marker = NewMarker<MiniMapMonsterNestMarker>();
        marker.Configure(Monster(9001, type, reward), new Vector2(3f, 4f));
        Assert.Equal(new Vector2(size, size), marker.MarkerRect!.SizeDelta);
        Assert.Equal(icon, marker.CurrentIconPath);
        Assert.Equal(new Vector2(3f, 4f), marker.MarkerRect.AnchoredPosition);
    }

    [Fact]
    public void A_red_boss_with_a_weapon_reward_moves_to_the_weapon_up_marker_after_its_first_kill()
    {
        var boss = Monster(9002, MainBattlePointType.RedIconBoss, "7_5");
        // Before the first kill the weapon reward does not count for a red boss, even though "7_5"
        // is valid.
        Assert.False(MiniMapMonsterNestIconPolicy.ShouldUseWeaponUpMarker(boss));
        // The kill is stored under the boss's id. Using 9002 keeps it apart from id 9001 in the
        // theory above, whose red boss row expects no kill.
        MainBattlePreference.SetMonsterKilledOnce(boss.Id, true);
        Assert.True(MiniMapMonsterNestIconPolicy.ShouldUseWeaponUpMarker(boss));
        var marker = NewMarker<MiniMapMonsterNestMarker>();
        marker.Configure(boss, Vector2.Zero);
        Assert.Equal("Texture/WeaponQualityTypeIcon/tag_arrow_blue", marker.CurrentIconPath);

        var weaponUp = NewMarker<MiniMapWeaponUpMonsterNestMarker>();
        weaponUp.Configure(boss, Vector2.Zero);
        Assert.Equal(RImagesExtension.Path_re_MiniMap_pro_knife, weaponUp.CooldownIconPath);
        Assert.Equal("Texture/WeaponQualityTypeIcon/tag_arrow_blue", weaponUp.WeaponQualityIconPath);
        // Refreshing with null reports false and leaves the marker hidden.
        Assert.False(weaponUp.RefreshState(null));
        Assert.False(weaponUp.IsVisible);
    }

    [Fact]
    public void A_reward_text_is_parsed_once()
    {
        // A blank text is refused before it reaches the cache, while "9_x" is remembered as
        // invalid, so a malformed reward need not be parsed again.
        Assert.False(MiniMapMonsterNestIconPolicy.TryGetCachedReward("  ", out _));
        Assert.False(MiniMapMonsterNestIconPolicy.RewardCache.ContainsKey("  "));
        Assert.False(MiniMapMonsterNestIconPolicy.TryGetCachedReward("9_x", out _));
        Assert.False(MiniMapMonsterNestIconPolicy.RewardCache["9_x"].IsValid);
        Assert.True(MiniMapMonsterNestIconPolicy.TryGetCachedReward("7_5", out var reward));
        Assert.Equal(5, reward.IntValue);
    }

    /// <summary>
    /// The rectangle and image go on first, so they are already present when the marker component
    /// is added and configured.
    /// </summary>
    private static T NewMarker<T>() where T : MiniMapMonsterNestMarker
    {
        var go = new GameObject("Marker");
        go.AddComponent<RectTransform>();
        go.AddComponent<Image>();
        return go.AddComponent<T>();
    }
}
