using System.Diagnostics;
using Raylib_cs;

namespace Lanesplit.Desktop;

/// <summary>
/// Swaps drawn frames to the screen. While the game holds its frame rate a frame is swapped as soon as it is drawn,
/// so the picture is never a period late. When it cannot (uncapped, or a frame's work outlasts the period) there is
/// no frame-rate wait to lose: the frame is flushed and swapped only when the next one is about to be drawn, and a
/// software driver fills it on its own threads while the next steps and walk run.
/// </summary>
internal sealed class FramePresenter
{
    private long workSince = Stopwatch.GetTimestamp();
    private bool pending;
    private bool frameBound;

    /// <summary>The frames a second the window is held to; 0 for none.</summary>
    public int FrameRate { get; set; }

    /// <summary>Swaps the frame that waits, if one does: before anything else is drawn into the window.</summary>
    public void PresentPending()
    {
        if (!pending) return;
        pending = false;
        Swap();
    }

    /// <summary>The frame is drawn: swapped now, or handed to the driver and swapped before the next.</summary>
    public void Submit()
    {
        if (!frameBound)
        {
            Swap();
            return;
        }
        Rlgl.DrawRenderBatchActive();
        GlFlush.Run();
        pending = true;
    }

    /// <summary>Whether a frame of that much work, swap and wait aside, leaves the frame rate no time to wait.</summary>
    internal static bool FrameBound(double workSeconds, int frameRate) => frameRate <= 0 || workSeconds * frameRate >= 1;

    /// <summary>The swap also holds the frame rate and polls the window's input.</summary>
    private void Swap()
    {
        frameBound = FrameBound(Stopwatch.GetElapsedTime(workSince).TotalSeconds, FrameRate);
        Raylib.EndDrawing();
        workSince = Stopwatch.GetTimestamp();
    }
}
