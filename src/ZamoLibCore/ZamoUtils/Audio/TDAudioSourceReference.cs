using System.Numerics;
using Engine;
using Engine.Audio;

namespace ZamoUtils;

/// <summary>A pooled 3D sound object: stays at a position or follows a scene object.</summary>
public sealed class TDAudioSourceReference : ScriptBehaviour
{
    private Transform? _followTransform;
    private bool _follow;

    public AudioSource? AudioSource { get; internal set; }

    public SoundConfig SoundConfig { get; internal set; }

    /// <summary>Set when the player destroys it, so it does not unregister itself.</summary>
    internal bool InternalDestroy { get; set; }

    internal AudioPlayer? Owner { get; set; }

    public void SetTarget(Transform trans)
    {
        ArgumentNullException.ThrowIfNull(trans);
        _followTransform = trans;
        _follow = true;
        Transform.Position = trans.Position;
    }

    public void SetPosition(Vector3 pos)
    {
        _followTransform = null;
        _follow = false;
        Transform.Position = pos;
    }

    public bool IsFollowTarget(Transform? trans) =>
        _follow && trans is not null && ReferenceEquals(_followTransform, trans);

    protected override void Update()
    {
        if (!_follow)
        {
            return;
        }

        // an object destroyed this frame counts as gone already, so the sound stops within the frame
        if (_followTransform.IsAlive() && _followTransform.GameObject.IsAlive())
        {
            Transform.Position = _followTransform.Position;
            return;
        }

        _followTransform = null;
        _follow = false;
        AudioSource?.Stop();
        Transform.LocalPosition = Vector3.Zero;
    }

    protected override void OnDestroy()
    {
        if (!InternalDestroy && Owner.Exists())
        {
            Owner.RemoveTDSound(this);
        }
    }
}
