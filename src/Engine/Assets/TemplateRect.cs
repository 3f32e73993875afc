using System.Numerics;

namespace Engine;

/// <summary>A template node's UI rectangle: anchors, pivot, size delta and anchored position.</summary>
public sealed record TemplateRect(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Size, Vector2 Position);
