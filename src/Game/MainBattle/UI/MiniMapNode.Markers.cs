/*
 * Draws the nest, gate and respawn markers, the island fogs and the island weapon icons. Full
 * refreshes grow pools of marker copies to fit the bound scene, then update each slot and hide
 * those without an entity. A nest or gate event redraws a single slot, found through the index
 * dictionaries, and needs a valid map projection because positions come from GetMapPosition.
 * Weapon-up markers that are cooling down are tracked by index and advanced at a fixed interval.
 * Fogs and weapon icons follow island ids instead and do not need the projection.
 */
using Common;
using Engine;
using Engine.UI;
using Generated;
using MainBattle._3d.Entity.Nest;
using MainBattle._3d.Entity.World;
using MainBattle.Business;

namespace MainBattle.UI;

public sealed partial class MiniMapNode
{
    /// <summary>
    /// Grows the marker pool to the nest count, then refreshes each slot. The pool does not shrink:
    /// with 5 slots and a new scene of 3 nests, slots 3 and 4 are refreshed too and end up hidden.
    /// </summary>
    private void RefreshMonsterNestMarkers()
    {
        if (!monsterNestMarkerTemplate.Exists())
        {
            return;
        }

        var count = _monsterNests?.Count ?? 0;
        var copied = false;
        while (_monsterNestMarkers.Count < count)
        {
            // The template itself serves as slot 0 and later slots are copies, so 4 nests need 3
            // copies.
            var first = _monsterNestMarkers.Count == 0;
            var marker = first ? monsterNestMarkerTemplate : CopyMarker(monsterNestMarkerTemplate);
            copied |= !first;
            PlaceBeforeFogs(marker.Transform);
            _monsterNestMarkers.Add(marker);

            MiniMapWeaponUpMonsterNestMarker? weaponUp = null;
            if (monsterWeaponUpNestMarkerTemplate.Exists())
            {
                weaponUp = first ? monsterWeaponUpNestMarkerTemplate : CopyMarker(monsterWeaponUpNestMarkerTemplate);
                copied |= !first;
                PlaceBeforeFogs(weaponUp.Transform);
            }

            // Null is stored when there is no weapon-up template, so that the four lists keep one
            // length and an index means the same nest in each.
            _monsterWeaponUpNestMarkers.Add(weaponUp);
            _monsterNestMarkerModels.Add(null);
            _monsterNestUsesWeaponUpMarker.Add(false);
        }

        // One refresh after the loop covers the whole batch of new copies; using the template
        // itself adds no object.
        if (copied)
        {
            RefreshMaskTargets();
        }

        // The tracked indices may belong to an earlier nest list, so they are dropped here and
        // collected again by the loop below.
        _cooldownMarkerIndices.Clear();
        _cooldownRefreshElapsed = 0f;
        for (var i = 0; i < _monsterNestMarkers.Count; i++)
        {
            RefreshMonsterNestMarker(i);
        }
    }

    private void RefreshMonsterNestMarker(int index)
    {
        var normal = _monsterNestMarkers[index];
        var weaponUp = _monsterWeaponUpNestMarkers[index];
        // An index past the list, an unbound list and a nest that no longer exists are treated
        // alike: both markers are hidden and the slot's cached model is cleared.
        var nest = _monsterNests is { } nests && index < nests.Count && nests[index].Exists() ? nests[index] : null;
        if (nest is null)
        {
            _monsterNestMarkerModels[index] = null;
            _monsterNestUsesWeaponUpMarker[index] = false;
            normal.SetVisible(false);
            weaponUp?.SetVisible(false);
            _cooldownMarkerIndices.Remove(index);
            return;
        }

        var model = nest.MiniMapMonsterModel;
        var point = GetMapPosition(nest.Transform.Position);
        // The choice between the two markers is made again only when the model reference differs.
        // A model changed in place keeps its reference, so this check alone would not notice it.
        if (!ReferenceEquals(model, _monsterNestMarkerModels[index]))
        {
            _monsterNestMarkerModels[index] = model;
            _monsterNestUsesWeaponUpMarker[index] =
                weaponUp is not null && MiniMapMonsterNestIconPolicy.ShouldUseWeaponUpMarker(model);
        }

        normal.Configure(model, point);
        weaponUp?.Configure(model, point);
        bool coolingDown;
        if (_monsterNestUsesWeaponUpMarker[index] && weaponUp is not null)
        {
            normal.SetVisible(false);
            coolingDown = weaponUp.RefreshState(nest);
        }
        else
        {
            weaponUp?.SetVisible(false);
            normal.RefreshState(nest);
            coolingDown = false;
        }

        if (coolingDown)
        {
            if (!_cooldownMarkerIndices.Contains(index))
            {
                _cooldownMarkerIndices.Add(index);
            }
        }
        else
        {
            _cooldownMarkerIndices.Remove(index);
        }
    }

    private void OnMonsterNestRuntimeStateChanged(MonsterNestEntityController nest)
    {
        if (!_hasValidMapProjection || !_monsterNestIndices.TryGetValue(nest, out var index)
                                    || index >= _monsterNestMarkers.Count)
        {
            return;
        }

        // Must come before the refresh, which would otherwise see an unchanged model reference and
        // keep the old marker choice.
        _monsterNestMarkerModels[index] = null;
        _monsterNestUsesWeaponUpMarker[index] = false;
        _monsterNestMarkers[index].InvalidateConfiguration();
        _monsterWeaponUpNestMarkers[index]?.InvalidateConfiguration();
        RefreshMonsterNestMarker(index);
    }

    private void RefreshCooldownMarkers(float deltaTime)
    {
        if (_cooldownMarkerIndices.Count == 0)
        {
            _cooldownRefreshElapsed = 0f;
            return;
        }

        // With frames of 0.04 s the total runs 0.04, 0.08, 0.12, so the third frame passes the 0.1
        // s interval. The count then restarts at 0 and the extra 0.02 s is not carried over.
        _cooldownRefreshElapsed += deltaTime;
        if (_cooldownRefreshElapsed < CooldownRefreshInterval)
        {
            return;
        }

        _cooldownRefreshElapsed = 0f;
        // Runs backwards so that RemoveAt shifts only entries already visited.
        for (var i = _cooldownMarkerIndices.Count - 1; i >= 0; i--)
        {
            var index = _cooldownMarkerIndices[i];
            var marker = index < _monsterWeaponUpNestMarkers.Count ? _monsterWeaponUpNestMarkers[index] : null;
            var nest = _monsterNests is { } nests && index < nests.Count ? nests[index] : null;
            // An index is dropped once its marker is gone or RefreshCooldownProgress returns
            // false; a later nest event can add it again through RefreshMonsterNestMarker.
            if (!marker.Exists() || !marker.RefreshCooldownProgress(nest))
            {
                _cooldownMarkerIndices.RemoveAt(i);
            }
        }
    }

    private void RefreshSceneEntityMarkers()
    {
        if (!monsterNestMarkerTemplate.Exists())
        {
            return;
        }

        var gateCount = _islandGates?.Count ?? 0;
        var copied = false;
        // One slot per gate plus a last one for the respawn point: 3 gates use slots 0 to 2, and
        // slot 3 is the spring. If a later scene has 2 gates, slot 2 becomes the spring and slot 3
        // is hidden.
        while (_sceneEntityMarkers.Count < gateCount + 1)
        {
            var copy = EngineObject.Instantiate(monsterNestMarkerTemplate.GameObject,
                monsterNestMarkerTemplate.Transform.Parent, false);
            copy.Name = "SceneEntityMarker";
            var rect = (RectTransform)copy.Transform;
            PlaceBeforeFogs(rect);
            _sceneEntityMarkers.Add(rect);
            _sceneEntityMarkerImages.Add(copy.GetComponent<Image>());
            copied = true;
        }

        if (copied)
        {
            RefreshMaskTargets();
        }

        for (var i = 0; i < _sceneEntityMarkers.Count; i++)
        {
            RefreshSceneEntityMarker(i, gateCount);
        }
    }

    private void RefreshSceneEntityMarker(int index, int gateCount)
    {
        Transform? target = null;
        Sprite? sprite = null;
        if (index < gateCount && _islandGates![index] is { } gate && gate.Exists())
        {
            target = gate.Transform;
            sprite = gate.IsOpen ? _doorOpenMarkerSprite : _doorClosedMarkerSprite;
        }
        else if (index == gateCount && _heroRespawnPoint.Exists())
        {
            target = _heroRespawnPoint.Transform;
            sprite = _springWaterMarkerSprite;
        }

        var marker = _sceneEntityMarkers[index];
        if (target is null)
        {
            if (marker.GameObject.ActiveSelf)
            {
                marker.GameObject.SetActive(false);
            }

            return;
        }

        if (!marker.GameObject.ActiveSelf)
        {
            marker.GameObject.SetActive(true);
        }

        SetSize(marker, SceneEntityMarkerSize);
        if (_sceneEntityMarkerImages[index] is { } image && !ReferenceEquals(image.Sprite, sprite))
        {
            image.Sprite = sprite;
        }

        SetAnchored(marker, GetMapPosition(target.Position));
    }

    private void OnIslandGateOpenStateChanged(IslandGateEntityController gate)
    {
        if (_hasValidMapProjection && _islandGateIndices.TryGetValue(gate, out var index)
                                   && index < _sceneEntityMarkers.Count)
        {
            RefreshSceneEntityMarker(index, _islandGates?.Count ?? 0);
        }
    }

    private T CopyMarker<T>(T template) where T : MiniMapMonsterNestMarker
    {
        var copy = EngineObject.Instantiate(template.GameObject, template.Transform.Parent, false);
        copy.Name = template.GameObject.Name;
        return copy.GetComponent<T>()!;
    }

    private void PlaceBeforeFogs(Transform marker)
    {
        // Later siblings are drawn on top, so a marker behind the fogs in the order is moved to
        // their index. With the marker at 5 and the fogs at 3, the marker goes to 3 and the fogs
        // to 4. Under different parents the indices cannot be compared, so nothing moves.
        if (islandFogRoot.Exists() && ReferenceEquals(marker.Parent, islandFogRoot.Parent)
                                   && marker.GetSiblingIndex() > islandFogRoot.GetSiblingIndex())
        {
            marker.SetSiblingIndex(islandFogRoot.GetSiblingIndex());
        }
    }

    private void RefreshMaskTargets()
    {
        if (mapMask.Exists())
        {
            mapMask.RefreshTargets();
        }
    }

    private void RefreshIslandFogs()
    {
        var fogs = IslandFogs;
        for (var i = 0; i < fogs.Count; i++)
        {
            if (fogs[i] is { } fog && fog.Exists())
            {
                // Islands are numbered from 1 and the fog list from 0, so fogs[0] covers island 1.
                var locked = !MainBattleManager.Instance.IsIslandUnlocked(i + 1);
                if (fog.ActiveSelf != locked)
                {
                    fog.SetActive(locked);
                }
            }
        }
    }

    private void OnIslandUnlocked(int islandId)
    {
        var fogs = IslandFogs;
        var index = islandId - 1;
        // Id 3 opens fogs[2]; id 0 gives index -1 and is ignored, as is an id with no fog.
        if (index >= 0 && index < fogs.Count && fogs[index] is { } fog && fog.Exists())
        {
            fog.SetActive(false);
        }
    }

    private void OnCurrentIslandChanged(int islandId) => RefreshIslandWeaponIcons(islandId);

    private void RefreshIslandWeaponIcons(int islandId)
    {
        // A repeated id is skipped only if its island model was found. If the lookup gave null,
        // the next call with the same id tries again.
        if (islandId == _currentIslandId && _hasIslandWeaponIcons)
        {
            return;
        }

        _currentIslandId = islandId;
        var island = islandId > 0 ? MainBattleManager.Instance.GetIslandModel(islandId) : null;
        _hasIslandWeaponIcons = island is not null;
        var display = IslandWeaponDisplayPolicy.Create(island);
        ApplyIslandIcon(islandEnemyWeapon, display.ShowEnemyWeapon, display.EnemyWeaponIconPath);
        ApplyIslandIcon(islandWeaknessWeapon, display.ShowWeaknessWeapon, display.WeaknessWeaponIconPath);
    }

    private static void ApplyIslandIcon(Image? image, bool show, string path)
    {
        if (!image.Exists())
        {
            return;
        }

        if (image.GameObject.ActiveSelf != show)
        {
            image.GameObject.SetActive(show);
        }

        // An empty path clears the sprite without a load.
        var sprite = path.Length > 0 ? ResourcesHelper.Load<Sprite>(path) : null;
        if (!ReferenceEquals(image.Sprite, sprite))
        {
            image.Sprite = sprite;
        }
    }

    private void SetShrinkIcon(string path)
    {
        if (shrinkBtnIcon.Exists())
        {
            shrinkBtnIcon.Sprite = ResourcesHelper.Load<Sprite>(path);
        }
    }

    private static string ZoomInPath => RImagesExtension.Path_re_MiniMap_icon_zoomin;

    private static string ZoomOutPath => RImagesExtension.Path_re_MiniMap_icon_zoomout;
}
