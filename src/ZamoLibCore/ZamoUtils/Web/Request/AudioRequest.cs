using Engine.Audio;

namespace ZamoUtils.Web.Request;

/// <summary>A sound load (WAV, Ogg Vorbis or MP3); finish listeners share the one clip made from the download.</summary>
public sealed class AudioRequest : BaseRequest<AudioClip>
{
    public AudioRequest(string url, Action<AudioClip>? finishCb, Action<float>? progressCb, Action<int, string>? errorCb)
        : base(url, finishCb, progressCb, errorCb)
    {
    }

    public override void SendFinish()
    {
        if (Request?.Audio is { } audio)
        {
            // made here: engine objects belong to the main thread
            SendFinish(AssetBundle.AudioClipOf(Path, audio));
        }
    }
}
