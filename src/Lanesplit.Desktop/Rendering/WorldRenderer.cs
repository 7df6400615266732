using System.Numerics;
using Lanesplit.Platform;
using Raylib_cs;
using Color = Lanesplit.Platform.Color;

namespace Lanesplit.Desktop;

/// <summary>
/// Draws the 3D part of a frame: a sky gradient, then every primitive from its GPU buffers through its world matrix
/// (opaque first, then see-through ones and effects far to near), shaded per face by one light and fogged per pixel.
/// </summary>
internal sealed unsafe class WorldRenderer : IDisposable
{
    private const int ParticlesPerEffect = 12;

    // Outward faces wind counter-clockwise; the mirrored projection shows them clockwise, so GL's "front" is culled.
    private const int CullFront = 0;
    private const int CullBack = 1;

    // The coarse meshes' places, after the primitives'.
    private const int CoarseCylinder = 5;
    private const int CoarseSphere = 6;

    // Cylinders and spheres fewer pixels across than this are drawn coarse: most of the traffic's wheels are.
    private const float CoarsePixels = 8;

    private static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(0.45f, 0.8f, -0.4f));

    // Large flat ground last: the copies in front of it have filled the depth buffer by then.
    private static readonly int[] BatchOrder = [(int)Shape.Box, (int)Shape.Cylinder, CoarseCylinder, (int)Shape.Sphere, CoarseSphere, (int)Shape.Quad, (int)Shape.Plane];

    private readonly Mesh[] buffers;

    // The batches' meshes, their corners shared between faces; none where the first corner cannot give the light.
    private readonly Mesh[] shared;
    private readonly InstanceBatch[] batches;

    // Its own buffer: refilling the boxes' buffer would overwrite copies the frame has not drawn yet.
    private readonly InstanceBatch particleBatch;
    private Instance[] particles = new Instance[ParticlesPerEffect * 4];
    private float coarseScale;
    private readonly WorldShader shader = new();
    private readonly TextureCache textures;
    private readonly int[] batchStarts;
    private float[] depthKeys = new float[64];
    private int[] opaqueOrder = new int[64];
    private int opaqueCount;
    private int[] texturedOrder = new int[64];
    private int texturedCount;
    private int[] seeThroughOrder = new int[64];
    private Instance[] seeThroughCopies = new Instance[64];
    private int seeThroughCount;
    private MeshItem[] particleItems = new MeshItem[ParticlesPerEffect * 4];
    private int particleCount;
    private Instance[] instances = new Instance[64];
    private Matrix4x4 viewMatrix;
    private Matrix4x4 projectionMatrix;

    // What Prepare worked out, for the next Draw of that size.
    private ViewCamera? prepared;
    private bool isPrepared;
    private (int Width, int Height) preparedSize;

    public WorldRenderer(Engine engine)
    {
        textures = new TextureCache(engine);
        var meshes = new UnitMeshes();
        var shapes = Enum.GetValues<Shape>().Length;
        buffers = new Mesh[shapes + 2];
        for (var i = 0; i < shapes; i++) buffers[i] = meshes[(Shape)i].Upload();
        buffers[CoarseCylinder] = meshes.CoarseCylinder.Upload();
        buffers[CoarseSphere] = meshes.CoarseSphere.Upload();
        shared = WorldShader.LightFromFirstCorner() ? SharedMeshes(meshes) : [];
        var batched = shared.Length > 0 ? shared : buffers;
        batches = new InstanceBatch[batched.Length * 2];
        for (var i = 0; i < batches.Length; i++) batches[i] = new InstanceBatch(batched[i / 2]);
        batchStarts = new int[batches.Length + 1];
        particleBatch = new InstanceBatch(batched[(int)Shape.Box]);
    }

    private static Mesh[] SharedMeshes(UnitMeshes meshes)
    {
        var shapes = Enum.GetValues<Shape>().Length;
        var shared = new Mesh[shapes + 2];
        for (var i = 0; i < shapes; i++) shared[i] = meshes[(Shape)i].UploadShared();
        shared[CoarseCylinder] = meshes.CoarseCylinder.UploadShared();
        shared[CoarseSphere] = meshes.CoarseSphere.UploadShared();
        return shared;
    }

    public bool ShaderIsValid => shader.IsValid;

    public TextureCache Textures => textures;

    /// <summary>
    /// Works out on the CPU what the next <see cref="Draw"/> of that size draws: the view, the copies in it, their
    /// order and attributes. The window does it before it swaps the last frame, while a software driver still fills that.
    /// </summary>
    public void Prepare(SceneWalk walk, Camera? camera, int width, int height)
    {
        isPrepared = true;
        preparedSize = (width, height);
        Drawn = 0;
        prepared = camera is null || !camera.IsAlive ? null : ViewCamera.From(camera, width, height);
        if (prepared is not { } view) return;
        viewMatrix = view.View;
        projectionMatrix = view.Projection;
        PrepareOpaque(walk, view);
        PrepareSeeThrough(walk, view.Eye, view.Frustum);
        PrepareParticles(walk.Particles.AsSpan());
    }

    /// <summary>Draws into the current target of that size, prepared first if it was not; the camera used is returned for 3D text.</summary>
    public ViewCamera? Draw(SceneWalk walk, Camera? camera, int width, int height)
    {
        if (!isPrepared || preparedSize != (width, height)) Prepare(walk, camera, width, height);
        isPrepared = false;
        if (camera is null || prepared is not { } view)
        {
            Raylib.ClearBackground(new Raylib_cs.Color(24, 28, 38, 255));
            return null;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        DrawSky(camera, view);
        Begin3D(camera, view);
        DrawOpaque(walk.Meshes.AsSpan());
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        DrawSeeThrough(walk.Meshes.AsSpan());
        End3D(width, height);
        SpeedLines.Draw(camera, width, height);
        return view;
    }

    private void DrawSky(Camera camera, in ViewCamera view)
    {
        var fog = ToRaylib(camera.FogColor);
        Raylib.ClearBackground(fog);
        var horizon = view.HorizonRow(camera.Transform.Forward) ?? view.Height * 0.5f;
        var row = (int)MathF.Min(horizon, view.Height);
        if (row > 0) shader.DrawSky(view.Width, row, ToRaylib(camera.Background), fog);
    }

    private void Begin3D(Camera camera, in ViewCamera view)
    {
        Rlgl.DrawRenderBatchActive();
        var projection = view.Projection;
        var modelView = view.View;
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&modelView);
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        var fog = camera.FogColor;
        var light = camera.Light;
        var viewScale = new Vector2(1f / MathF.Abs(projection.M11), 1f / projection.M22);
        shader.Begin(viewScale, new Vector3(fog.R, fog.G, fog.B) / 255f, new Vector2(camera.FogStart, camera.FogEnd), LightDirection, new Vector3(light.R, light.G, light.B) / 255f);
    }

    private static void End3D(int width, int height)
    {
        Rlgl.DisableShader();
        Rlgl.DisableTexture();
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, width, height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.SetCullFace(CullBack);
    }

    /// <summary>
    /// Without blending, near to far, so software GL's depth test rejects hidden pixels before shading them;
    /// untextured meshes first, each unit mesh's copies in one instanced draw.
    /// </summary>
    private void PrepareOpaque(SceneWalk walk, in ViewCamera view)
    {
        var items = walk.Meshes.AsSpan();
        var pixelsPerUnit = view.FocalY * view.Height * 0.5f / CoarsePixels;
        coarseScale = pixelsPerUnit * pixelsPerUnit;
        EnsureOrder(items.Length);
        opaqueCount = 0;
        texturedCount = 0;
        for (var i = 0; i < items.Length; i++)
        {
            if (items[i].Color.A != 255 || !Visible(items[i], view.Frustum)) continue;
            if (items[i].Texture is not null)
            {
                texturedOrder[texturedCount++] = i;
                continue;
            }
            depthKeys[opaqueCount] = Vector3.DistanceSquared(items[i].World.Translation, view.Eye);
            opaqueOrder[opaqueCount++] = i;
        }
        Array.Sort(depthKeys, opaqueOrder, 0, opaqueCount);
        if (shader.IsValid) PrepareInstances(items);
    }

    private void DrawOpaque(ReadOnlySpan<MeshItem> items)
    {
        if (shader.IsValid) DrawInstanced();
        else for (var k = 0; k < opaqueCount; k++) DrawMesh(items[opaqueOrder[k]]);
        for (var k = 0; k < texturedCount; k++) DrawMesh(items[texturedOrder[k]]);
    }

    /// <summary>
    /// Sorts the copies by batch, keeping near to far within each (a counting sort into one array, so nothing is
    /// allocated as the traffic grows).
    /// </summary>
    private void PrepareInstances(ReadOnlySpan<MeshItem> items)
    {
        if (instances.Length < opaqueCount) instances = new Instance[opaqueCount * 2];
        var starts = batchStarts.AsSpan();
        starts.Clear();
        for (var k = 0; k < opaqueCount; k++) starts[BatchOf(items[opaqueOrder[k]], depthKeys[k]) + 1]++;
        for (var b = 0; b < batches.Length; b++) starts[b + 1] += starts[b];
        Span<int> next = stackalloc int[batches.Length];
        starts[..batches.Length].CopyTo(next);
        for (var k = 0; k < opaqueCount; k++)
        {
            ref readonly var item = ref items[opaqueOrder[k]];
            instances[next[BatchOf(item, depthKeys[k])]++] = InstanceOf(item);
        }
    }

    private void DrawInstanced()
    {
        var starts = batchStarts;
        shader.Use(null);
        foreach (var mesh in BatchOrder)
        {
            var plain = mesh * 2;
            batches[plain].Draw(instances.AsSpan(starts[plain], starts[plain + 1] - starts[plain]));
            Rlgl.SetCullFace(CullBack);
            batches[plain + 1].Draw(instances.AsSpan(starts[plain + 1], starts[plain + 2] - starts[plain + 1]));
            Rlgl.SetCullFace(CullFront);
        }
    }

    /// <summary>A batch per unit mesh and side culled: a mirroring world matrix turns the winding over.</summary>
    private int BatchOf(in MeshItem item, float distanceSquared) => MeshOf(item, distanceSquared) * 2 + (Mirrored(item) ? 1 : 0);

    private int MeshOf(in MeshItem item, float distanceSquared)
    {
        if (item.Shape is not (Shape.Cylinder or Shape.Sphere)) return (int)item.Shape;
        if (LargestAxisSquared(item.World) * coarseScale >= distanceSquared) return (int)item.Shape;
        return item.Shape == Shape.Cylinder ? CoarseCylinder : CoarseSphere;
    }

    private static bool Mirrored(in MeshItem item)
    {
        var s = item.InverseScale;
        return s.X * s.Y * s.Z < 0;
    }

    private static float LargestAxisSquared(in Matrix4x4 m) =>
        MathF.Max(new Vector3(m.M11, m.M12, m.M13).LengthSquared(), MathF.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared()));

    private Instance InstanceOf(in MeshItem item)
    {
        var normal = Matrix4x4.CreateScale(item.InverseScale) * Matrix4x4.CreateFromQuaternion(item.Rotation);
        var c = item.Color;
        return new Instance
        {
            Clip = ClipMatrix.Of(item.World, viewMatrix, projectionMatrix),
            Normal0 = new Vector3(normal.M11, normal.M12, normal.M13),
            Normal1 = new Vector3(normal.M21, normal.M22, normal.M23),
            Normal2 = new Vector3(normal.M31, normal.M32, normal.M33),
            Color = new Vector4(c.R, c.G, c.B, c.A) / 255f,
            Unlit = item.Unlit ? 1 : 0,
        };
    }

    /// <summary>Meshes drawn in the last frame, after those out of view were skipped.</summary>
    public int Drawn { get; private set; }

    /// <summary>A unit primitive fits in a sphere of radius √3/2 scaled by its largest axis.</summary>
    private bool Visible(in MeshItem item, in Frustum frustum)
    {
        if (!frustum.MayContain(item.World.Translation, 0.87f * MathF.Sqrt(LargestAxisSquared(item.World)))) return false;
        Drawn++;
        return true;
    }

    private void PrepareSeeThrough(SceneWalk walk, Vector3 eye, in Frustum frustum)
    {
        var items = walk.Meshes.AsSpan();
        seeThroughCount = 0;
        for (var i = 0; i < items.Length; i++)
        {
            if (items[i].Color.A == 255 || !Visible(items[i], frustum)) continue;
            depthKeys[seeThroughCount] = -Vector3.DistanceSquared(items[i].World.Translation, eye);
            seeThroughOrder[seeThroughCount++] = i;
        }
        Array.Sort(depthKeys, seeThroughOrder, 0, seeThroughCount);
        if (seeThroughCopies.Length < seeThroughCount) seeThroughCopies = new Instance[seeThroughCount * 2];
        for (var k = 0; k < seeThroughCount; k++) seeThroughCopies[k] = InstanceOf(items[seeThroughOrder[k]]);
    }

    private void DrawSeeThrough(ReadOnlySpan<MeshItem> items)
    {
        for (var k = 0; k < seeThroughCount; k++) DrawBlended(items[seeThroughOrder[k]], seeThroughCopies[k]);
        DrawParticles();
    }

    private void DrawBlended(in MeshItem item, in Instance copy)
    {
        if (!item.Additive)
        {
            DrawMesh(item, copy);
            return;
        }
        Rlgl.SetBlendMode(BlendMode.Additive);
        DrawMesh(item, copy);
        // Back to the window's own blending: its factors are still set.
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
    }

    private void EnsureOrder(int count)
    {
        if (depthKeys.Length >= count) return;
        depthKeys = new float[count * 2];
        opaqueOrder = new int[count * 2];
        texturedOrder = new int[count * 2];
        seeThroughOrder = new int[count * 2];
    }

    private void DrawMesh(in MeshItem item) => DrawMesh(item, shader.IsValid ? InstanceOf(item) : default);

    /// <summary>One copy through the mesh's own vertex array, its attributes set as constants.</summary>
    private void DrawMesh(in MeshItem item, in Instance copy)
    {
        var mesh = buffers[(int)item.Shape];
        var texture = item.Texture is null ? (Texture2D?)null : textures.Get(item.Texture);
        if (!shader.IsValid)
        {
            shader.DrawFallback(mesh, item.World, ToRaylib(item.Color), texture);
            return;
        }
        var mirrored = Mirrored(item);
        if (mirrored) Rlgl.SetCullFace(CullBack);
        shader.Use(texture);
        WorldShader.SetCopy(copy);
        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
        Rlgl.DisableVertexArray();
        if (mirrored) Rlgl.SetCullFace(CullFront);
    }

    /// <summary>Every effect's particles, for one instanced draw: its copies blend in the order they are given.</summary>
    private void PrepareParticles(ReadOnlySpan<ParticleItem> effects)
    {
        var needed = effects.Length * ParticlesPerEffect;
        if (particleItems.Length < needed)
        {
            particleItems = new MeshItem[needed * 2];
            particles = new Instance[needed * 2];
        }
        particleCount = 0;
        for (var e = 0; e < effects.Length; e++)
        {
            for (var i = 0; i < ParticlesPerEffect; i++)
            {
                if (Particle(effects[e], i) is not { } copy) continue;
                particleItems[particleCount] = copy;
                if (shader.IsValid) particles[particleCount] = InstanceOf(copy);
                particleCount++;
            }
        }
    }

    private void DrawParticles()
    {
        if (particleCount == 0) return;
        if (!shader.IsValid)
        {
            for (var i = 0; i < particleCount; i++) DrawMesh(particleItems[i]);
            return;
        }
        shader.Use(null);
        particleBatch.Draw(particles.AsSpan(0, particleCount));
    }

    /// <summary>
    /// A particle drifting back and up from the effect, restarting in turn, or thrown out once in a burst (none once
    /// it has landed); a cube or a streak along the stream. A function of the effect's cycles only.
    /// </summary>
    private static MeshItem? Particle(in ParticleItem item, int i)
    {
        var effect = item.Effect;
        var pose = item.Pose;
        var spread = effect.Spread;
        var stretch = new Vector3(1, 1, MathF.Max(1, effect.Stretch));
        var jitter = new Vector3(Noise(i, 1), Noise(i, 2), Noise(i, 3));
        var phase = effect.Burst ? MathF.Min(1, effect.Cycles * (0.7f + 0.3f * MathF.Abs(Noise(i, 4)))) : Fraction(effect.Cycles + (float)i / ParticlesPerEffect);
        if (effect.Burst && phase >= 1) return null;
        var local = effect.Burst ? BurstOffset(spread, jitter, phase) : spread * jitter * (0.35f + 0.65f * phase) + new Vector3(0, spread.Y * phase, -spread.Z * 2.2f * phase);
        var size = effect.Size * (1f - 0.65f * phase);
        var position = pose.Position + Vector3.Transform(local * pose.Scale, pose.Rotation);
        var world = Matrix4x4.CreateScale(size * stretch) * Matrix4x4.CreateFromQuaternion(pose.Rotation) * Matrix4x4.CreateTranslation(position);
        return new MeshItem
        {
            World = world,
            Rotation = pose.Rotation,
            InverseScale = Vector3.One,
            Shape = Shape.Box,
            Color = effect.Burst ? effect.Color with { A = (byte)(effect.Color.A * (1f - phase * phase)) } : Fade(effect.Color, phase),
            Unlit = true,
        };
    }

    /// <summary>Out from the source in every direction but down, then falling back as sparks do.</summary>
    private static Vector3 BurstOffset(Vector3 spread, Vector3 jitter, float phase)
    {
        var direction = new Vector3(jitter.X, MathF.Abs(jitter.Y) + 0.3f, jitter.Z);
        return spread * direction * (2.4f * phase) - new Vector3(0, spread.Y * 1.6f * phase * phase, 0);
    }

    /// <summary>Hot at the source, then paler and thinner, like exhaust turning to smoke.</summary>
    private static Color Fade(Color c, float phase)
    {
        var k = phase * 0.7f;
        return new Color((byte)(c.R + (225 - c.R) * k), (byte)(c.G + (220 - c.G) * k), (byte)(c.B + (210 - c.B) * k), (byte)(c.A * (1f - phase) * (1f - phase * 0.5f)));
    }

    private static float Fraction(float x) => x - MathF.Floor(x);

    /// <summary>A fixed value in -1..1 for a particle and channel.</summary>
    private static float Noise(int index, int channel)
    {
        var h = (uint)(index * 374761393 + channel * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFF) / 32767.5f - 1f;
    }

    public static Raylib_cs.Color ToRaylib(Color c) => new(c.R, c.G, c.B, c.A);

    public void Dispose()
    {
        foreach (var batch in batches) batch.Dispose();
        particleBatch.Dispose();
        foreach (var mesh in buffers) Raylib.UnloadMesh(mesh);
        foreach (var mesh in shared) Raylib.UnloadMesh(mesh);
        shader.Dispose();
        textures.Dispose();
    }
}
