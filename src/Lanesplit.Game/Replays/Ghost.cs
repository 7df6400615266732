using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Game.Replays;

/// <summary>
/// The best run's rider, drawn see-through where it was at the same step of its ride: it has no collider, so
/// nothing meets it, and it fades out as it nears the camera. It also keeps this run's own path, which becomes the
/// next ghost when the run beats the best. Stored "show_ghost" 0 hides it.
/// </summary>
internal sealed class Ghost : Component
{
    public const string KEY_SHOW_GHOST = "show_ghost";
    public const string PathAttachment = "path";
    public const string RacedAttachment = "ghost";

    private const byte FullAlpha = 120;

    /// <summary>Metres from the camera where the ghost starts to show, and over which it fades in.</summary>
    private const float FadeStart = 2.5f;
    private const float FadeLength = 4f;

    private static readonly Color Look = new(150, 215, 255, 0);

    public static Ghost? current;

    /// <summary>The last run's path buffer, handed to the next run: a ride start allocates no new one.</summary>
    private static GhostPath? spare = ClassWide.Starting<GhostPath?>(null, static () => spare = null);

    public GameController? ride;
    public SceneObject? model;
    private MeshRenderer[] parts = [];
    private Color[] colors = [];
    private int shownAlpha = -1;
    private int step = -1;

    /// <summary>This run's rider at each step its time moved on.</summary>
    public GhostPath RunPath { get; private set; } = null!;

    /// <summary>The path being raced, or null when there is no best run to race.</summary>
    public GhostPath? Racing { get; private set; }

    /// <summary>Where the ghost is drawn this step, or null when none is.</summary>
    public Vector3? Shown => Racing is not null && step >= 0 && model is { ActiveSelf: true } ? Transform.Position : null;

    public static Ghost Build(Scene scene, GameController ride)
    {
        var obj = scene.Create("Ghost");
        var ghost = obj.AddComponent<Ghost>();
        ghost.ride = ride;
        var model = scene.Create("GhostRider", obj.Transform);
        RiderLook.Bike(ModelParts.Objects(scene, model.Transform), Look, Look);
        RiderLook.Rider(ModelParts.Objects(scene, model.Transform), Look, Look, Look, Look);
        model.SetActive(false);
        ghost.model = model;
        return ghost;
    }

    protected override void OnCreated()
    {
        current = ClassWide.Claimed(this, static () => current = null);
        RunPath = spare ?? new GhostPath();
        spare = null;
        RunPath.Clear();
        CollectParts();
        Racing = LoadRacedPath();
    }

    /// <summary>After the run's recorder, the first object of the scene, has kept what it needed of the path.</summary>
    protected override void OnDestroyed()
    {
        if (current == this) current = null;
        spare = RunPath;
    }

    protected override void OnLateFrame()
    {
        if (ride?.thisTransform is not { } rider || !(Time.DeltaTime > 0)) return;
        var at = rider.Position;
        RunPath.Add(at.X, at.Z);
        step++;
        Follow(at.Y);
    }

    private void Follow(float y)
    {
        if (Racing is not { Count: > 0 } path || model is null) return;
        var visible = Store.GetInt(KEY_SHOW_GHOST, 1) != 0;
        if (model.ActiveSelf != visible) model.SetActive(visible);
        if (!visible) return;
        var i = Math.Min(step, path.Count - 1);
        Transform.Position = new Vector3(path.X(i), y, path.Z(i));
        Fade();
    }

    private void Fade()
    {
        var camera = Engine.MainCamera;
        var distance = camera is null ? float.MaxValue : Vector3.Distance(camera.Transform.Position, Transform.Position);
        var alpha = (int)(FullAlpha * Math.Clamp((distance - FadeStart) / FadeLength, 0f, 1f));
        if (alpha == shownAlpha) return;
        shownAlpha = alpha;
        for (var i = 0; i < parts.Length; i++) parts[i].Material.Color = colors[i].WithAlpha((byte)alpha);
    }

    /// <summary>A replay races the ghost its run raced; a ride races the best run kept in the replay folder.</summary>
    private GhostPath? LoadRacedPath()
    {
        if (Engine.Playback is { } playback)
        {
            return playback.Recording.Attachments.TryGetValue(RacedAttachment, out var raced) ? Decode(raced) : null;
        }
        return ReplayLibrary.Of(Engine)?.BestPath();
    }

    private GhostPath? Decode(byte[] bytes)
    {
        try
        {
            return GhostPath.Decode(bytes);
        }
        catch (ReplayFormatException e)
        {
            Log.Warn("ghost: the replay's ghost is damaged: " + e.Message);
            return null;
        }
    }

    private void CollectParts()
    {
        if (model is null) return;
        var found = new List<MeshRenderer>();
        Collect(model.Transform, found);
        parts = found.ToArray();
        colors = new Color[parts.Length];
        for (var i = 0; i < parts.Length; i++) colors[i] = parts[i].Material.Color;
    }

    private static void Collect(Transform t, List<MeshRenderer> into)
    {
        if (t.Owner.GetComponent<MeshRenderer>() is { } renderer) into.Add(renderer);
        for (var i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), into);
    }
}
