using System.Numerics;

namespace Furrow.Engine.UI;

/// <summary>
/// The UI system's placing of world-space canvases after each layout: it clamps those that ask for it
/// into the safe area (recording the way to their real place), then fades out those over an occluder of
/// the screen's UI, and a label held at the edge over one standing in its own place there, and fades them
/// in again once clear, over <see cref="UiSystem.ScreenUiFadeSeconds"/> of real time.
/// </summary>
internal sealed class WorldCanvasPlacer(UiSystem ui)
{
    private readonly List<UiOccluder> m_occluders = [];
    private readonly List<Rect> m_occludedRects = [];

    public void AddOccluder(UiOccluder o) => m_occluders.Add(o);

    public void RemoveOccluder(UiOccluder o) => m_occluders.Remove(o);

    /// <summary>Places the world canvases of <paramref name="order"/>, whose graphics are ranges of <paramref name="drawList"/>; <paramref name="step"/> is this frame's share of a whole fade.</summary>
    public void Place(List<Canvas> order, List<Graphic> drawList, Vector2 screen, float step)
    {
        m_occludedRects.Clear();
        foreach (var o in m_occluders)
        {
            if (!o.IsActiveAndEnabled || o.GameObject.IsDestroyed || o.GetComponent<RectTransform>() is not { } rt)
            {
                continue;
            }

            if (rt.IsOnScreen && rt.Canvas is { RenderMode: RenderMode.ScreenSpace } && rt.EffectiveAlpha >= o.MinAlpha)
            {
                var r = rt.ScreenRect;
                var p = o.Padding;
                m_occludedRects.Add(new Rect(r.X - p, r.Y - p, r.Width + (2f * p), r.Height + (2f * p)));
            }
        }

        foreach (var canvas in order)
        {
            if (canvas.RenderMode != RenderMode.WorldSpace)
            {
                continue;
            }

            if (!Bounds(canvas, drawList, out var bounds))
            {
                canvas.ClampDirection = Vector2.Zero;
                canvas.ScreenBounds = default;
                canvas.IsUnderScreenUi = false;
                continue;
            }

            canvas.ClampDirection = Vector2.Zero;
            canvas.IsClamped = false;
            if (canvas.ClampToScreen)
            {
                bounds = Clamp(canvas, drawList, bounds, screen);
            }

            canvas.ScreenBounds = bounds;
            var under = false;
            if (canvas.AvoidsScreenUi)
            {
                foreach (var r in m_occludedRects)
                {
                    if (r.Overlaps(bounds))
                    {
                        under = true;
                        break;
                    }
                }
            }

            canvas.IsUnderScreenUi = under;
        }

        foreach (var canvas in order)
        {
            if (canvas.RenderMode != RenderMode.WorldSpace)
            {
                continue;
            }

            // A label held at the edge steps aside for one standing in its own place there.
            var hidden = canvas.IsUnderScreenUi || (canvas.IsClamped && OverlapsPlacedLabel(order, canvas));
            var target = hidden ? 0f : 1f;
            var v = canvas.ScreenUiVisibility;
            canvas.ScreenUiVisibility = v < target ? MathF.Min(target, v + step) : MathF.Max(target, v - step);
        }
    }

    private static bool OverlapsPlacedLabel(List<Canvas> order, Canvas clamped)
    {
        foreach (var other in order)
        {
            if (!ReferenceEquals(other, clamped) && other.RenderMode == RenderMode.WorldSpace && !other.IsClamped && !other.IsUnderScreenUi
                && other.ScreenBounds.Width > 0f && other.ScreenBounds.Overlaps(clamped.ScreenBounds))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The screen rectangle a world canvas's drawn graphics cover; false when none is on screen.</summary>
    private static bool Bounds(Canvas canvas, List<Graphic> drawList, out Rect bounds)
    {
        var any = false;
        var min = Vector2.Zero;
        var max = Vector2.Zero;
        for (var i = canvas.DrawStart; i < canvas.DrawEnd && i < drawList.Count; i++)
        {
            var rt = drawList[i].RectTransform;
            if (!rt.IsOnScreen)
            {
                continue;
            }

            var r = rt.ScreenRect;
            if (!any)
            {
                min = r.Min;
                max = r.Max;
                any = true;
            }
            else
            {
                min = Vector2.Min(min, r.Min);
                max = Vector2.Max(max, r.Max);
            }
        }

        bounds = any ? Rect.FromMinMax(min, max) : default;
        return any;
    }

    /// <summary>Moves a canvas's graphics inside the safe area and records where its real place lies.</summary>
    private Rect Clamp(Canvas canvas, List<Graphic> drawList, Rect bounds, Vector2 screen)
    {
        // The canvas's own panel, grown by its padding, is what must stay inside: a pointer that a child
        // puts beside it must not hold it at the edge once its place is on the screen again.
        var root = canvas.RectTransform;
        var own = bounds;
        if (root.IsOnScreen)
        {
            var pad = canvas.ClampPadding * root.PixelsPerUnit;
            var r = root.ScreenRect;
            own = new Rect(r.X - pad, r.Y - pad, r.Width + (2f * pad), r.Height + (2f * pad));
        }

        var safe = ui.SafeArea;
        var m = canvas.ClampMargin;
        var lo = new Vector2(safe.X + m, safe.Y + m);
        var hi = new Vector2(safe.XMax - m, safe.YMax - m);
        var camera = ui.CameraFor(canvas);
        var anchor = own.Center;
        var behind = false;
        if (camera is not null)
        {
            var p = ui.ProjectorFor(camera, screen).WorldToScreenPoint(canvas.Transform.Position);
            behind = p.Z < 0f;

            // Behind the camera the projection is mirrored: the label belongs at the edge it points away from.
            anchor = behind ? screen - new Vector2(p.X, p.Y) : new Vector2(p.X, p.Y);
        }

        var offset = Vector2.Zero;
        offset.X = own.Width > hi.X - lo.X ? ((lo.X + hi.X) * 0.5f) - own.Center.X : own.X < lo.X ? lo.X - own.X : own.XMax > hi.X ? hi.X - own.XMax : 0f;
        offset.Y = own.Height > hi.Y - lo.Y ? ((lo.Y + hi.Y) * 0.5f) - own.Center.Y : own.Y < lo.Y ? lo.Y - own.Y : own.YMax > hi.Y ? hi.Y - own.YMax : 0f;
        if (offset == Vector2.Zero && !behind)
        {
            return bounds;
        }

        for (var i = canvas.DrawStart; i < canvas.DrawEnd && i < drawList.Count; i++)
        {
            var rt = drawList[i].RectTransform;
            var r = rt.ScreenRect;
            rt.ScreenRect = new Rect(r.X + offset.X, r.Y + offset.Y, r.Width, r.Height);
        }

        var moved = new Rect(bounds.X + offset.X, bounds.Y + offset.Y, bounds.Width, bounds.Height);
        canvas.IsClamped = true;

        // Only a place off the screen needs the way shown; one just inside its edge is only nudged in.
        var inside = !behind && anchor.X >= safe.X && anchor.X <= safe.XMax && anchor.Y >= safe.Y && anchor.Y <= safe.YMax;
        var toward = anchor - (own.Center + offset);
        canvas.ClampDirection = inside ? Vector2.Zero : toward.LengthSquared() > 1f ? Vector2.Normalize(toward) : -Vector2.Normalize(offset == Vector2.Zero ? Vector2.UnitY : offset);
        return moved;
    }
}
