using System.Collections;
using Engine;
using ZamoUtils;

namespace Game.Start;

/// <summary>Plays the first island's track while the start scene is up, from the frame after the first one shows.</summary>
public sealed class StartSceneMusic : ScriptBehaviour
{
    // the first run of a build renders the track, which must not hold back the first picture
    protected override void Start() => StartCoroutine(PlayAfterFirstFrame());

    private static IEnumerator PlayAfterFirstFrame()
    {
        yield return null;
        AudioPlayer.Instance.PlayBGM(App.BGMs.GetMainBattle(1));
    }
}
