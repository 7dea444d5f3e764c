using Furrow.Desktop.Rendering;
using Raylib_cs;

namespace Furrow.Desktop.Window;

/// <summary>
/// Opens and closes the window's frames so that the GL finishes one picture while the game runs the next.
/// A frame's drawing is handed to the GL when it ends (flushed, not waited for) and shown (buffers
/// swapped, input polled, frame rate held) when the next frame begins to draw. Software GL rasterises on
/// threads of its own, so the picture is filled in while the main thread steps the game and collects the
/// next frame, instead of the main thread waiting for it at the swap. The picture reaches the screen a
/// game step later, never a frame later.
/// </summary>
public sealed class FramePresenter
{
    private bool m_pending;

    /// <summary>Shows the last frame, if one waits, and opens the next one (Raylib's BeginDrawing).</summary>
    public void Begin()
    {
        Present();
        Raylib.BeginDrawing();
    }

    /// <summary>Closes the frame being drawn: its drawing goes to the GL now and is shown by the next <see cref="Begin"/> or <see cref="Present"/>.</summary>
    public void End()
    {
        SceneRenderer.FlushGl();
        m_pending = true;
    }

    /// <summary>Shows the frame drawn last, if it has not been shown (Raylib's EndDrawing): before the window closes.</summary>
    public void Present()
    {
        if (!m_pending)
        {
            return;
        }

        m_pending = false;
        Raylib.EndDrawing();
    }
}
