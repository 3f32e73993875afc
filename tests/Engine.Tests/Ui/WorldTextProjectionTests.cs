/*
 * Hangs a text under a turned, unevenly scaled parent, steps one frame, and compares each recorded
 * screen point with the camera's own projection of the same mesh vertex. The object, parent and
 * camera transforms are all set before the step, since the recorded pass is what that frame drew.
 */
using System.Numerics;

namespace Engine.Tests.Ui;

/// <summary>A world text's glyph corners land on screen where the main camera sees their world points.</summary>
public sealed class WorldTextProjectionTests : UiKitFixture
{
    [Theory]
    // parent yaw and roll in degrees, parent scale (half as much again upwards), camera position (the camera looks at the parent)
    [InlineData(0f, 0f, 1f, 0f, 0f, -10f)]
    [InlineData(30f, 0f, 0.5f, 2f, 1f, -8f)]
    [InlineData(-45f, 60f, 2f, -3f, 4f, -12f)]
    [InlineData(170f, 10f, 0.25f, 5f, -2f, 3f)]
    public void EveryCornerLandsWhereTheCameraSeesIt(float yaw, float roll, float scale, float camX, float camY, float camZ)
    {
        var parentAt = new Vector3(1, 0.5f, 2);
        var cam = new SceneObject("Cam") { Tag = "MainCamera" }.Add<Camera>();
        cam.Transform.Position = new Vector3(camX, camY, camZ);
        // The position has to be set first, because the look direction is worked out from it.
        cam.Transform.Rotation = Rotations.LookRotation(parentAt - cam.Transform.Position);
        var parent = new SceneObject("Plate");
        parent.Transform.Position = parentAt;
        parent.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180, 0, roll * MathF.PI / 180);
        parent.Transform.LocalScale = new Vector3(scale, scale * 1.5f, scale);
        var text = new SceneObject("Name", parent.Transform).Add<TextMesh3D>();
        // Off the parent's origin, so the parent's turn and scale also shift the text instead of
        // only turning and stretching it.
        text.Transform.LocalPosition = new Vector3(0.3f, 0.2f, 0.1f);
        text.FontSize = 20;
        text.Anchor = 4;
        text.Text = "abc";
        Host.Step();

        var drawn = Host.WorldTextPass.Single(r => r.Source == text);
        var mesh = text.Mesh.Vertices;
        Assert.Equal(mesh.Count, drawn.ScreenPoints.Count);
        for (int i = 0; i < mesh.Count; i++)
        {
            // Vertex i is paired with screen point i, so the pass must keep the mesh's vertex
            // order.
            var expected = cam.WorldToScreenPoint(text.Transform.LocalToWorldPoint(new Vector3(mesh[i].Position, 0)));
            var at = drawn.ScreenPoints[i];
            // Only x and y count, to within 0.01; depth is not compared.
            Assert.True(Vector2.Distance(new Vector2(expected.X, expected.Y), new Vector2(at.X, at.Y)) < 0.01f,
                $"corner {i}: {at} against {expected}");
        }
    }
}
