using System.Numerics;
using Engine;
using Game.Login;
using static Game.Login.SelectRoleController;

namespace Game.Tests.Login;

public sealed class SelectRoleControllerTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    /// <summary>Looks along +Z from z = -10 through the screen point's x and y.</summary>
    private sealed class StraightCamera : ICamera
    {
        public Ray ScreenPointToRay(Vector3 screenPoint) => new(new Vector3(screenPoint.X, screenPoint.Y, -10f), Vector3.UnitZ);
    }

    /// <summary>Unit spheres around the models, nearest first; a scripted first touch.</summary>
    private sealed class Scene : IEngineSeam
    {
        public readonly List<SceneObject> Models = new();
        public ICamera? ChildCamera;
        public ICamera? MainCamera { get; set; } = new StraightCamera();
        public Touch? CurrentTouch;

        public ICamera? FindCameraInChildren(SceneObject owner) => ChildCamera;

        public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance, int layerMask)
        {
            hit = default;
            foreach (var m in Models.Where(m => ((1 << m.Layer) & layerMask) != 0).OrderBy(m => m.Transform.Position.Z))
            {
                var p = m.Transform.Position;
                float distance = p.Z - ray.origin.Z;
                if (new Vector2(p.X - ray.origin.X, p.Y - ray.origin.Y).Length() <= 1f && distance <= maxDistance)
                {
                    hit = new RaycastHit { gameObject = m, distance = distance };
                    return true;
                }
            }
            return false;
        }

        public int touchCount => CurrentTouch == null ? 0 : 1;

        public Touch GetTouch(int index) => CurrentTouch!.Value;
    }

    private (SelectRoleController Controller, Scene Scene, List<SceneObject> Picks) Setup(bool withShowPoint = true)
    {
        var scene = new Scene();
        // Each model stands under its own slot, so that putting it back is a local position of zero.
        foreach (var (name, layer, x, y) in new[] { ("left", 8, -3f, 0f), ("right", 8, 3f, 0f), ("other-layer", 9, 0f, 4f) })
        {
            var slot = new SceneObject(name + "-slot");
            slot.Transform.Position = new Vector3(x, y, 5);
            var model = new SceneObject(name, slot.Transform) { Layer = layer };
            scene.Models.Add(model);
        }
        var picks = new List<SceneObject>();
        var screen = new SceneObject("screen") { Layer = 8 };
        var controller = screen.Add<SelectRoleController>();
        controller.engine = scene;
        if (withShowPoint)
        {
            controller.showPoint = new SceneObject("show").Transform;
            controller.showPoint.Position = new Vector3(0, -2, 1);
        }
        controller.selectedHandler = picks.Add;
        m_host.Step();
        return (controller, scene, picks);
    }

    private void Tap(Scene scene, float x, float y, TouchPhase phase = TouchPhase.Ended)
    {
        scene.CurrentTouch = new Touch(phase, new Vector2(x, y));
        m_host.Step();
        scene.CurrentTouch = null;
    }

    [Theory]
    [InlineData(TouchPhase.Began)]
    [InlineData(TouchPhase.Moved)]
    [InlineData(TouchPhase.Stationary)]
    [InlineData(TouchPhase.Canceled)]
    public void AFingerStillDownPicksNothingLiftingItOverAModelPicksIt(TouchPhase down)
    {
        var (controller, scene, picks) = Setup();

        Tap(scene, -3, 0, down);
        Assert.Empty(picks);

        Tap(scene, -3, 0);
        var picked = Assert.Single(picks);
        Assert.Equal("left", picked.Name);
        Assert.Same(picked, controller.m_selectGo);
        Assert.Equal(new Vector3(0, -2, 1), picked.Transform.Position);
    }

    [Fact]
    public void WhileAModelIsPickedTapsAreIgnoredUntilCancelPutsItBack()
    {
        var (controller, scene, picks) = Setup();
        Tap(scene, -3, 0);

        Tap(scene, 3, 0);
        Assert.Single(picks);

        controller.CancelSelected();
        Assert.Equal(Vector3.Zero, picks[0].Transform.LocalPosition);
        Assert.Equal(new Vector3(-3, 0, 5), picks[0].Transform.Position);
        Assert.Null(controller.m_selectGo);
        Tap(scene, 3, 0);
        Assert.Equal("right", picks[1].Name);
    }

    [Theory]
    [InlineData(0, 4)]   // a model on another layer
    [InlineData(0, 0)]   // empty space between the models
    public void ATapOverNoModelOfTheOwnLayerPicksNothing(float x, float y)
    {
        var (controller, scene, picks) = Setup();
        Tap(scene, x, y);
        Assert.Empty(picks);
        Assert.Null(controller.m_selectGo);
    }

    [Fact]
    public void WithoutAShowPointThePickedModelStaysAndTheListenerIsStillCalled()
    {
        var (_, scene, picks) = Setup(withShowPoint: false);
        Tap(scene, 3, 0);
        Assert.Equal(new Vector3(3, 0, 5), Assert.Single(picks).Transform.Position);
    }

    [Fact]
    public void CancelWithNothingPickedDoesNothing()
    {
        var (controller, scene, _) = Setup();
        controller.CancelSelected();
        Assert.All(scene.Models, m => Assert.Equal(Vector3.Zero, m.Transform.LocalPosition));
        Assert.Null(controller.m_selectGo);
    }

    [Fact]
    public void AChildCameraIsPreferredToTheMainCamera()
    {
        var scene = new Scene { ChildCamera = new StraightCamera() };
        var withChild = new SceneObject("a").Add<SelectRoleController>();
        withChild.engine = scene;
        m_host.Step();
        Assert.Same(scene.ChildCamera, withChild.m_camera);

        scene.ChildCamera = null;
        var withoutChild = new SceneObject("b").Add<SelectRoleController>();
        withoutChild.engine = scene;
        m_host.Step();
        Assert.Same(scene.MainCamera, withoutChild.m_camera);
    }
}
