using System.Numerics;

namespace Engine;

/// <summary>Conversions between screen points and UI rect space.</summary>
public static class UiGeometry
{
    /// <summary>
    /// The point of the rect's plane under a screen point, in the rect's local space. A null camera means a
    /// screen-overlay canvas, where world and screen coordinates agree.
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(UiRect rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        localPoint = Vector2.Zero;
        if (!ScreenPointToWorldPointInRectangle(rect, screenPoint, camera, out var world)) return false;
        var local = rect.WorldToLocalPoint(world);
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    public static bool ScreenPointToWorldPointInRectangle(UiRect rect, Vector2 screenPoint, Camera? camera, out Vector3 world)
    {
        world = Vector3.Zero;
        if (!EngineObject.IsAlive(camera))
        {
            world = new Vector3(screenPoint.X, screenPoint.Y, rect.Position.Z);
            return true;
        }
        var ray = camera.ScreenPointToRay(new Vector3(screenPoint, 0));
        var normal = rect.LocalToWorldDirection(-Vector3.UnitZ);
        float denom = Vector3.Dot(normal, ray.Direction);
        if (MathF.Abs(denom) < 1e-8f) return false;
        float t = Vector3.Dot(rect.Position - ray.Origin, normal) / denom;
        if (t < 0) return false;
        world = ray.GetPoint(t);
        return true;
    }

    /// <summary>The screen point of a world point; a null camera (overlay) passes x and y through.</summary>
    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 world)
    {
        if (!EngineObject.IsAlive(camera)) return new Vector2(world.X, world.Y);
        var s = camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    public static bool RectContainsScreenPoint(UiRect rect, Vector2 screenPoint, Camera? camera) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var p) && rect.Rect.Contains(p);

    /// <summary>The bounds of a rect and every active rect below it, in the rect's own space.</summary>
    public static Bounds RelativeBounds(UiRect rect)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var corners = new Vector3[4];
        void Add(Transform t)
        {
            if (!t.Object.ActiveInTree) return;
            if (t is UiRect r)
            {
                r.GetWorldCorners(corners);
                foreach (var c in corners)
                {
                    var local = rect.WorldToLocalPoint(c);
                    min = Vector3.Min(min, local);
                    max = Vector3.Max(max, local);
                }
            }
            foreach (var child in t.Children) Add(child);
        }
        Add(rect);
        if (min.X > max.X) return new Bounds(Vector3.Zero, Vector3.Zero);
        return new Bounds((min + max) / 2, max - min);
    }
}
