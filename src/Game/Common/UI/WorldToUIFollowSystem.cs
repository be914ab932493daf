/*
 * Keeps a list of followers and, on the canvases' pre-render event, has each one reposition itself
 * through the shared UI camera. Followers enter and leave through Register and Unregister, and a
 * duplicate check keeps one entry for each. Registration works before Initialize, but refreshes do
 * nothing until a UI camera exists.
 */
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Common.UI;

/// <summary>
/// Places every registered follower once per frame, right before the canvases are drawn, so it sees where the
/// targets and cameras ended up after all of the frame's updates.
/// </summary>
public sealed class WorldToUIFollowSystem : ScriptBehaviour
{
    private readonly List<WorldToUIFollower> _followers = [];
    private readonly Action _onWillRender;
    private Camera? _uiCamera;
    private int _lastRefreshFrame = -1;

    public WorldToUIFollowSystem()
    {
        _onWillRender = OnWillRenderCanvases;
    }

    internal int FollowerCount => _followers.Count;

    public void Initialize(Camera? uiCamera) => _uiCamera = uiCamera;

    public void Register(WorldToUIFollower? follower)
    {
        if (follower is not null && !_followers.Contains(follower))
        {
            _followers.Add(follower);
        }
    }

    public void Unregister(WorldToUIFollower? follower)
    {
        if (follower is not null)
        {
            _followers.Remove(follower);
        }
    }

    /// <summary>
    /// Places one follower at once, outside the once-per-frame guard, so a newly bound element need
    /// not wait for the next render.
    /// </summary>
    public void RefreshNow(WorldToUIFollower? follower)
    {
        if (follower.Exists() && _uiCamera.Exists())
        {
            follower.RefreshPosition(_uiCamera);
        }
    }

    public void RefreshFollowers()
    {
        if (!_uiCamera.Exists())
        {
            return;
        }

        // Backwards, so removing a destroyed follower skips none of the others.
        for (var i = _followers.Count - 1; i >= 0; i--)
        {
            var follower = _followers[i];
            if (!follower.Exists())
            {
                _followers.RemoveAt(i);
                continue;
            }

            follower.RefreshPosition(_uiCamera);
        }
    }

    protected override void OnEnable()
    {
        // Removing first is harmless when not subscribed and keeps the handler from being attached
        // twice.
        Canvas.WillRenderCanvases -= _onWillRender;
        Canvas.WillRenderCanvases += _onWillRender;
    }

    protected override void OnDisable()
    {
        Canvas.WillRenderCanvases -= _onWillRender;
        // Forgetting the frame lets a re-enable within the same frame refresh again.
        _lastRefreshFrame = -1;
    }

    private void OnWillRenderCanvases()
    {
        var frame = Time.FrameCount;
        // If the event comes more than once in a frame, only the first does the work.
        if (frame == _lastRefreshFrame)
        {
            return;
        }

        _lastRefreshFrame = frame;
        RefreshFollowers();
    }
}
