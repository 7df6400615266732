using Lanesplit.Platform;

namespace Lanesplit.Game.Ride;

/// <summary>The near and far end of one road piece, for butting the pieces of the ring together.</summary>
public sealed class Road : Component
{
    public Transform? start;
    public Transform? end;

    public float GetLocalPositonStart() => start?.LocalPosition.Z ?? 0;

    public float GetLocalPositionEnd() => end?.LocalPosition.Z ?? 0;
}
