using Engine;
using ZamoUtils;

namespace Game.Start;

/// <summary>Plays the first island's track while the start scene is up.</summary>
public sealed class StartSceneMusic : ScriptBehaviour
{
    protected override void Start() => AudioPlayer.Instance.PlayBGM(App.BGMs.GetMainBattle(1));
}
