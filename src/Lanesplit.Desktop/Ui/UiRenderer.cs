using System.Numerics;
using Lanesplit.Platform;
using Raylib_cs;
using Color = Lanesplit.Platform.Color;
using Image = Lanesplit.Platform.Image;

namespace Lanesplit.Desktop;

/// <summary>
/// Draws the canvases over the 3D picture, in sort order and draw order: images (colour or sprite, fill, rounded
/// corners, button looks) and labels. The canvas is 540 x 960 units, origin at the centre, y up.
/// </summary>
internal sealed unsafe class UiRenderer : IDisposable
{
    private const int RadialSteps = 72;

    private readonly TextPainter text;
    private readonly TextureCache textures;
    private readonly FlatShader flat = new();
    private readonly ShapesFirst first = new();

    public UiRenderer(TextPainter text, TextureCache textures)
    {
        this.text = text;
        this.textures = textures;
    }

    public static float PixelsPerUnit(int height) => height / Canvas.ReferenceHeight;

    public void Draw(SceneWalk walk, int width, int height, UiFocus focus)
    {
        var scale = PixelsPerUnit(height);
        var focused = FocusOf(walk, focus);
        var items = walk.Ui.AsSpan();
        PlanShapesFirst(items, scale, width, height, focused);
        if (first.Count > 0) DrawShapesFirst(items, scale, width, height);
        for (var i = 0; i < items.Length; i++) DrawItem(items[i], scale, width, height, focused, first.IsEarly(i));
    }

    /// <summary>
    /// Plain shapes the canvas draws before anything overlaps them go first, through the flat shader: the rest share
    /// the font's texture and one batch, so this costs one more draw a frame.
    /// </summary>
    private void PlanShapesFirst(ReadOnlySpan<UiItem> items, float scale, int width, int height, Button? focused)
    {
        first.Start(items.Length);
        if (!flat.IsValid) return;
        for (var i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            var box = BoxOf(item, scale, width, height);
            if (item.Image is { } image && item.Rect is not null)
            {
                if (image.Sprite is null) first.Offer(i, box);
                else first.Add(box);
            }
            if (focused is not null && item.Button == focused && item.Rect is not null) first.Add(RimBounds(box, scale));
            if (item.Label is { } label) first.Add(text.Bounds(label.Content, label.Bold, label.FontSize, FrameOf(item, label), box, scale * MathF.Abs(item.Scale.Y), label.Align));
        }
    }

    private void DrawShapesFirst(ReadOnlySpan<UiItem> items, float scale, int width, int height)
    {
        flat.Begin();
        for (var i = 0; i < items.Length; i++)
        {
            if (first.IsEarly(i)) DrawImage(items[i].Image!, items[i].Button, BoxOf(items[i], scale, width, height), scale * MathF.Abs(items[i].Scale.Y));
        }
        flat.End();
    }

    public void Dispose() => flat.Dispose();

    /// <summary>
    /// The focus can only sit on a navigable button, and every button the screen holds is in the walk; without one
    /// (the ride's pause button is not navigable) the focus's own walk of the whole scene would find none.
    /// </summary>
    public static Button? FocusOf(SceneWalk walk, UiFocus focus)
    {
        var items = walk.Ui.AsSpan();
        for (var i = 0; i < items.Length; i++)
        {
            if (items[i].Button is { Navigable: true }) return focus.Focused;
        }
        return null;
    }

    /// <summary>3D text as billboards: placed where its point projects, sized by distance, faded into the fog.</summary>
    public void DrawWorldTexts(SceneWalk walk, in ViewCamera view, Camera camera)
    {
        var texts = walk.Texts.AsSpan();
        for (var i = 0; i < texts.Length; i++)
        {
            var t = texts[i].Text;
            if (!view.ToScreen(texts[i].Position, out var pixel, out var depth)) continue;
            var px = t.CharacterSize * view.FocalY * view.Height * 0.5f / depth;
            if (px < 2f) continue;
            var fog = Math.Clamp((depth - camera.FogStart) / MathF.Max(camera.FogEnd - camera.FogStart, 0.001f), 0f, 1f);
            var color = Mix(t.Color, camera.FogColor, fog);
            var box = new Rectangle(pixel.X - 1000, pixel.Y - px, 2000, px * 2);
            text.Draw(t.Content, true, 32, 0, box, px / 32, TextAlign.Center, WorldRenderer.ToRaylib(color));
        }
    }

    private static Rectangle BoxOf(in UiItem item, float scale, int width, int height)
    {
        var size = item.Size * scale;
        var centre = new Vector2(width * 0.5f + item.Center.X * scale, height * 0.5f - item.Center.Y * scale);
        return new Rectangle(centre.X - size.X / 2, centre.Y - size.Y / 2, size.X, size.Y);
    }

    private void DrawItem(in UiItem item, float scale, int width, int height, Button? focused, bool imageDrawn)
    {
        var box = BoxOf(item, scale, width, height);
        if (!imageDrawn && item.Image is { } image && item.Rect is not null) DrawImage(image, item.Button, box, scale * MathF.Abs(item.Scale.Y));
        if (focused is not null && item.Button == focused && item.Rect is not null) DrawFocus(box, scale);
        if (item.Label is { } label)
        {
            text.Draw(label.Content, label.Bold, label.FontSize, FrameOf(item, label), box, scale * MathF.Abs(item.Scale.Y), label.Align, WorldRenderer.ToRaylib(label.Color));
        }
    }

    /// <summary>A label lays out in its rect's units: wrapped to its width, or fitted to the whole rect when it asks to be.</summary>
    public static TextFrame FrameOf(in UiItem item, Label label) =>
        item.Rect is { } rect && label.Fit != TextFit.None
            ? new TextFrame(rect.Size.X, rect.Size.Y, label.Fit, label.FitFloor)
            : TextFrame.Wrapped(item.Rect?.Size.X ?? 0);

    private void DrawImage(Image image, Button? button, Rectangle box, float scale)
    {
        var color = WorldRenderer.ToRaylib(ButtonLook(image.Color, button));
        if (color.A == 0 || box.Width <= 0 || box.Height <= 0) return;
        var sprite = image.Sprite;
        var texture = sprite is null ? default : textures.Get(sprite.Texture);
        var source = sprite is null ? new Rectangle(0, 0, 1, 1) : new Rectangle(0, 0, texture.Width, texture.Height);
        switch (image.Fill)
        {
            case FillMethod.Horizontal:
                box.Width *= image.FillAmount;
                source.Width *= image.FillAmount;
                break;
            case FillMethod.Vertical:
                box.Y += box.Height * (1 - image.FillAmount);
                box.Height *= image.FillAmount;
                source.Y += source.Height * (1 - image.FillAmount);
                source.Height *= image.FillAmount;
                break;
            case FillMethod.Radial:
                DrawRadial(box, image.FillAmount, sprite is null ? Rlgl.GetTextureIdDefault() : texture.Id, color);
                return;
        }
        if (box.Width <= 0 || box.Height <= 0) return;
        if (sprite is not null) Raylib.DrawTexturePro(texture, source, box, Vector2.Zero, 0, color);
        else if (image.CornerRadius > 0) Raylib.DrawRectangleRounded(box, Math.Min(1f, 2 * image.CornerRadius * scale / Math.Min(box.Width, box.Height)), 8, color);
        else Raylib.DrawRectangleRec(box, color);
    }

    /// <summary>The keyboard focus: a bright rim just outside the button, rounded as the pill buttons are.</summary>
    private static void DrawFocus(Rectangle box, float scale)
    {
        var rim = Grow(box, 5 * scale);
        if (rim.Width <= 0 || rim.Height <= 0) return;
        Raylib.DrawRectangleRoundedLinesEx(rim, 1f, 16, RimWidth(scale), new Raylib_cs.Color(255, 226, 92, 255));
    }

    // The rim's line lies outside its rectangle.
    private static Rectangle RimBounds(Rectangle box, float scale) => Grow(box, 5 * scale + RimWidth(scale) + 1);

    private static float RimWidth(float scale) => MathF.Max(2f, 4 * scale);

    private static Rectangle Grow(Rectangle box, float by) => new(box.X - by, box.Y - by, box.Width + 2 * by, box.Height + 2 * by);

    /// <summary>A clock-wise sweep from twelve o'clock over the rectangle, as a triangle fan.</summary>
    private static void DrawRadial(Rectangle box, float amount, uint textureId, Raylib_cs.Color color)
    {
        if (amount <= 0) return;
        var steps = Math.Max(2, (int)MathF.Ceiling(RadialSteps * amount));
        var centre = new Vector2(box.X + box.Width / 2, box.Y + box.Height / 2);
        Rlgl.SetTexture(textureId);
        Rlgl.CheckRenderBatchLimit(steps * 3);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        var previous = Rim(box, centre, 0);
        for (var i = 1; i <= steps; i++)
        {
            var next = Rim(box, centre, MathF.Tau * amount * i / steps);
            Vertex(box, centre);
            Vertex(box, next);
            Vertex(box, previous);
            previous = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static Vector2 Rim(Rectangle box, Vector2 centre, float angle)
    {
        var d = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
        var tx = MathF.Abs(d.X) < 1e-5f ? float.MaxValue : box.Width / 2 / MathF.Abs(d.X);
        var ty = MathF.Abs(d.Y) < 1e-5f ? float.MaxValue : box.Height / 2 / MathF.Abs(d.Y);
        return centre + d * MathF.Min(tx, ty);
    }

    private static void Vertex(Rectangle box, Vector2 p)
    {
        Rlgl.TexCoord2f((p.X - box.X) / box.Width, (p.Y - box.Y) / box.Height);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>Hover lightens, press darkens, a button that cannot be clicked is greyed and faded.</summary>
    private static Color ButtonLook(Color c, Button? button)
    {
        if (button is null) return c;
        if (!button.Interactable) return Mix(c, new Color(128, 128, 128, c.A), 0.55f).WithAlpha((byte)(c.A * 0.6f));
        if (button.IsPressed) return new Color((byte)(c.R * 0.78f), (byte)(c.G * 0.78f), (byte)(c.B * 0.78f), c.A);
        return button.IsHovered ? Mix(c, new Color(255, 255, 255, c.A), 0.14f) : c;
    }

    private static Color Mix(Color a, Color b, float k) => new(
        (byte)(a.R + (b.R - a.R) * k),
        (byte)(a.G + (b.G - a.G) * k),
        (byte)(a.B + (b.B - a.B) * k),
        a.A);
}
