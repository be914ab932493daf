using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Engine.Raylib.Rendering;

// While the game is away (unfocused or minimised, the application paused with nothing covering it) the window shows
// one still picture: the first frame away is drawn as usual and copied aside, and after it that copy is shown a few
// times a second (AwayPacer.PresentInterval) instead of drawing the scene again. The frozen scene may still differ
// from one frame to the next (a pose that snaps between two places at zero frame time), and a swap may show whichever
// buffer it holds; neither reaches the window. A window of another size draws afresh once. A cover (the full-screen
// ad) keeps drawing: its countdown moves.
public sealed unsafe partial class RaylibRenderer
{
    private Raylib_cs.RenderTexture2D _held;
    private (int Width, int Height) _heldFailedSize;
    private long _heldShownAt;

    // true while the window shows the picture kept from the first frame away
    private bool _holding;

    // the whole frame while away: false when it is not away, or the picture cannot be kept (it is then drawn as usual)
    private bool RenderHeld()
    {
        if (!AwayPacer.GameAway || !GlDirect.CanBlit)
        {
            ReleaseHeld();
            return false;
        }

        var width = RL.GetRenderWidth();
        var height = RL.GetRenderHeight();
        // a minimised window may have no size; one a copy could not be made at is not tried again each frame
        if (width <= 0 || height <= 0 || _heldFailedSize == (width, height))
        {
            return false;
        }

        if (_holding && _held.Texture.Width == width && _held.Texture.Height == height)
        {
            // the window keeps what it showed last; shown again a few times a second, for a window uncovered meanwhile
            if (System.Diagnostics.Stopwatch.GetElapsedTime(_heldShownAt).TotalSeconds < AwayPacer.PresentInterval)
            {
                // events are still read each frame, as the swap would have
                RL.PollInputEvents();
                return true;
            }

            _heldShownAt = System.Diagnostics.Stopwatch.GetTimestamp();
            RL.BeginDrawing();
            Rlgl.Viewport(0, 0, width, height);
            // the same size as the window: pixel for pixel
            Stretch(_held.Texture, width, height);
            RL.EndDrawing();
            return true;
        }

        ReleaseHeld();
        _held = RL.LoadRenderTexture(width, height);
        if (_held.Id == 0 || !RL.IsRenderTextureValid(_held))
        {
            ReleaseHeld();
            _heldFailedSize = (width, height);
            return false;
        }

        RL.BeginDrawing();
        DrawFrame();
        // the frame as it will be shown, resolved from the window's samples, kept before the swap
        Rlgl.BindFramebuffer(GlDirect.ReadFramebuffer, 0);
        Rlgl.BindFramebuffer(GlDirect.DrawFramebuffer, _held.Id);
        GlDirect.BlitColor(0, 0, width, height);
        Rlgl.BindFramebuffer(GlDirect.DrawFramebuffer, 0);
        RL.EndDrawing();
        _holding = true;
        _heldShownAt = System.Diagnostics.Stopwatch.GetTimestamp();
        _frame++;
        return true;
    }

    private void ReleaseHeld()
    {
        _holding = false;
        if (_held.Id != 0)
        {
            RL.UnloadRenderTexture(_held);
        }

        _held = default;
    }
}
