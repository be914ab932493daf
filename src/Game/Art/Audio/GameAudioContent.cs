/*
 * Ties each audio path to a function that synthesises its clip and offers those paths to the
 * engine's content registry. Register adds one factory per path; a factory calls CreateClip, which
 * looks up the recipe and passes it the last path segment as the clip's name, so
 * "Audio/Sound/UI/ui_common_click" becomes "ui_common_click".
 */
using App;
using Engine;
using Engine.Audio;

namespace Art.Audio;

/// <summary>Registers a generated clip under every music and sound path the game plays.</summary>
public static class GameAudioContent
{
    /// <summary>
    /// Keys match case-sensitively. The indexer form lets a repeated path replace the earlier
    /// recipe without an error, so paths have to stay distinct.
    /// </summary>
    private static readonly Dictionary<string, Func<string, AudioClip>> Recipes = new(StringComparer.Ordinal)
    {
        [BGMs.MainBattle] = name => MusicRecipes.Make(name, MusicRecipes.Island1),
        [BGMs.MainBattleIsland2] = name => MusicRecipes.Make(name, MusicRecipes.Island2),
        [BGMs.MainBattleIsland3] = name => MusicRecipes.Make(name, MusicRecipes.Island3),
        [UISounds.CommonClick.AudioPath] = SoundRecipes.Click,
        [UISounds.GetWeapon.AudioPath] = SoundRecipes.GetWeapon,
        [UISounds.GetAttribute.AudioPath] = SoundRecipes.GetAttribute,
        [UISounds.OpenChest.AudioPath] = SoundRecipes.OpenChest,
        [TDSounds.AttackKnife.AudioPath] = name => SoundRecipes.Attack(name, 0.2f, 3200f, 1600f, 140f),
        [TDSounds.AttackAxe.AudioPath] = name => SoundRecipes.Attack(name, 0.32f, 1900f, 700f, 95f),
        [TDSounds.AttackHammer.AudioPath] = name => SoundRecipes.Attack(name, 0.45f, 1000f, 320f, 60f),
        [TDSounds.HeroDevour.AudioPath] = SoundRecipes.HeroDevour,
        [TDSounds.HeroHeal.AudioPath] = SoundRecipes.HeroHeal,
        [TDSounds.HeroRespawn.AudioPath] = SoundRecipes.HeroRespawn,
    };

    /// <summary>Every path with a recipe.</summary>
    public static IReadOnlyCollection<string> Paths => Recipes.Keys;

    public static void Register(ContentRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        foreach (var path in Recipes.Keys)
        {
            string captured = path;
            // The path comes from the table's own keys, so CreateClip finds a recipe and its null
            // branch isn't taken here.
            registry.Asset<AudioClip>(captured, () => CreateClip(captured)!);
        }
    }

    /// <summary>A fresh clip for the path (its samples are made when its data loads), or null without a recipe.</summary>
    public static AudioClip? CreateClip(string path) =>
        Recipes.TryGetValue(path, out var make) ? make(path[(path.LastIndexOf('/') + 1)..]) : null;
}
