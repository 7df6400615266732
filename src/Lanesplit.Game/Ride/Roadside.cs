using Lanesplit.Platform;

namespace Lanesplit.Game.Ride;

/// <summary>One road piece's two roadsides, fields and a city edge, of which one is shown; and its verges, which take the roadside's ground.</summary>
public sealed class Roadside
{
    public Transform? piece;
    public float length;
    public MeshRenderer[] fields = [];
    public MeshRenderer[] city = [];
    public MeshRenderer[] windows = [];
    public MeshRenderer[] verges = [];
    public Color grass;
    public Color pavement;

    private float laidAt = float.NaN;

    public bool IsCity { get; private set; }

    public bool Holds(float z) => piece is not null && z >= piece.Position.Z && z < EndZ;

    public float EndZ => (piece?.Position.Z ?? 0) + length;

    /// <summary>True once each time the ring has moved the piece.</summary>
    public bool WasLaid()
    {
        var z = piece?.Position.Z ?? 0;
        if (z == laidAt) return false;
        var first = float.IsNaN(laidAt);
        laidAt = z;
        return !first;
    }

    public void Show(bool asCity)
    {
        IsCity = asCity;
        for (var i = 0; i < fields.Length; i++) fields[i].Enabled = !asCity;
        for (var i = 0; i < city.Length; i++) city[i].Enabled = asCity;
        for (var i = 0; i < verges.Length; i++) verges[i].Material.Color = asCity ? pavement : grass;
    }

    public void Windows(Color color)
    {
        for (var i = 0; i < windows.Length; i++) windows[i].Material.Color = color;
    }
}
