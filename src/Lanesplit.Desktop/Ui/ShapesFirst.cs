using Raylib_cs;

namespace Lanesplit.Desktop;

/// <summary>
/// Which plain shapes of a canvas can be drawn ahead of everything else, together in one flat pass. A shape may go
/// first when nothing the main pass draws before it touches its rectangle: pixels no earlier draw covers end up the
/// same whichever goes first, so the picture is the one drawn in order.
/// </summary>
internal sealed class ShapesFirst
{
    private bool[] early = new bool[64];
    private Rectangle[] drawn = new Rectangle[64];
    private int drawnCount;

    /// <summary>How many shapes go first.</summary>
    public int Count { get; private set; }

    /// <summary>A new plan for a canvas of <paramref name="items"/> items, none of them first yet.</summary>
    public void Start(int items)
    {
        if (early.Length < items) early = new bool[Math.Max(items, 2 * early.Length)];
        Array.Clear(early, 0, items);
        drawnCount = 0;
        Count = 0;
    }

    /// <summary>Item <paramref name="index"/>'s plain shape: it goes first unless the main pass has drawn over its rectangle already.</summary>
    public void Offer(int index, Rectangle box)
    {
        if (Touches(box))
        {
            Add(box);
            return;
        }
        early[index] = true;
        Count++;
    }

    /// <summary>Something the main pass draws, within <paramref name="bounds"/>.</summary>
    public void Add(Rectangle bounds)
    {
        if (drawnCount == drawn.Length) Array.Resize(ref drawn, 2 * drawn.Length);
        drawn[drawnCount++] = bounds;
    }

    public bool IsEarly(int index) => index < early.Length && early[index];

    private bool Touches(Rectangle box)
    {
        for (var i = 0; i < drawnCount; i++)
        {
            if (Overlap(box, drawn[i])) return true;
        }
        return false;
    }

    // Edges that only meet count as touching: a rounded or fractional edge may put a pixel on either side.
    private static bool Overlap(Rectangle a, Rectangle b) =>
        Left(a) <= Right(b) && Left(b) <= Right(a) && Top(a) <= Bottom(b) && Top(b) <= Bottom(a);

    private static float Left(Rectangle r) => Math.Min(r.X, r.X + r.Width);

    private static float Right(Rectangle r) => Math.Max(r.X, r.X + r.Width);

    private static float Top(Rectangle r) => Math.Min(r.Y, r.Y + r.Height);

    private static float Bottom(Rectangle r) => Math.Max(r.Y, r.Y + r.Height);
}
