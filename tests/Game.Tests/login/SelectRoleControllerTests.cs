using System.Numerics;
using Game.Login;
using static Game.Login.SelectRoleController;

namespace Game.Tests.Login;

public class SelectRoleControllerTests
{
    private sealed class Model(string name, int layer, Vector3 position) : ISceneObject
    {
        public string Name { get; } = name;
        public int layer { get; } = layer;
        public Vector3 position { get; set; } = position;
        public Vector3 localPosition { get; set; } = position;
    }

    /// <summary>Looks along +Z from z = -10 through the screen point's x and y.</summary>
    private sealed class StraightCamera : ICamera
    {
        public Ray ScreenPointToRay(Vector3 screenPoint) => new(new Vector3(screenPoint.X, screenPoint.Y, -10f), Vector3.UnitZ);
    }

    /// <summary>Unit spheres around the models, a scripted first touch.</summary>
    private sealed class Scene : IEngineSeam
    {
        public readonly List<Model> Models = new();
        public ICamera? ChildCamera;
        public ICamera? MainCamera { get; set; } = new StraightCamera();
        public Touch? CurrentTouch;

        public ICamera? FindCameraInChildren(ISceneObject owner) => ChildCamera;

        public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance, int layerMask)
        {
            hit = default;
            foreach (var m in Models.Where(m => ((1 << m.layer) & layerMask) != 0).OrderBy(m => m.position.Z))
            {
                var flat = new Vector2(m.position.X - ray.origin.X, m.position.Y - ray.origin.Y);
                float distance = m.position.Z - ray.origin.Z;
                if (flat.Length() <= 1f && distance <= maxDistance)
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

    private static (SelectRoleController Controller, Scene Scene, List<ISceneObject> Picks) Setup(bool withShowPoint = true)
    {
        var scene = new Scene();
        scene.Models.Add(new Model("left", 8, new Vector3(-3, 0, 5)));
        scene.Models.Add(new Model("right", 8, new Vector3(3, 0, 5)));
        scene.Models.Add(new Model("other-layer", 9, new Vector3(0, 4, 5)));
        var picks = new List<ISceneObject>();
        var controller = new SelectRoleController(new Model("screen", 8, Vector3.Zero), scene)
        {
            showPoint = withShowPoint ? new Model("show", 0, new Vector3(0, -2, 1)) : null,
        };
        controller.selectedHandler = picks.Add;
        controller.Start();
        return (controller, scene, picks);
    }

    private static void Tap(SelectRoleController controller, Scene scene, float x, float y, TouchPhase phase = TouchPhase.Ended)
    {
        scene.CurrentTouch = new Touch(phase, new Vector2(x, y));
        controller.Update();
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

        Tap(controller, scene, -3, 0, down);
        Assert.Empty(picks);

        Tap(controller, scene, -3, 0);
        var picked = (Model)Assert.Single(picks);
        Assert.Equal("left", picked.Name);
        Assert.Same(picked, controller.m_selectGo);
        Assert.Equal(new Vector3(0, -2, 1), picked.position);
    }

    [Fact]
    public void WhileAModelIsPickedTapsAreIgnoredUntilCancel()
    {
        var (controller, scene, picks) = Setup();
        Tap(controller, scene, -3, 0);

        Tap(controller, scene, 3, 0);
        Assert.Single(picks);

        controller.CancelSelected();
        Assert.Equal(Vector3.Zero, picks[0].localPosition);
        Assert.Null(controller.m_selectGo);
        Tap(controller, scene, 3, 0);
        Assert.Equal("right", ((Model)picks[1]).Name);
    }

    [Theory]
    [InlineData(0, 4)]   // a model on another layer
    [InlineData(0, 0)]   // empty space between the models
    public void ATapOverNoModelOfTheOwnLayerPicksNothing(float x, float y)
    {
        var (controller, scene, picks) = Setup();
        Tap(controller, scene, x, y);
        Assert.Empty(picks);
        Assert.Null(controller.m_selectGo);
    }

    [Fact]
    public void WithoutAShowPointThePickedModelStaysAndTheListenerIsStillCalled()
    {
        var (controller, scene, picks) = Setup(withShowPoint: false);
        Tap(controller, scene, 3, 0);
        Assert.Equal(new Vector3(3, 0, 5), Assert.Single(picks).position);
    }

    [Fact]
    public void CancelWithNothingPickedDoesNothing()
    {
        var (controller, scene, _) = Setup();
        controller.CancelSelected();
        Assert.All(scene.Models, m => Assert.Equal(m.position, m.localPosition));
    }

    [Fact]
    public void AChildCameraIsPreferredToTheMainCamera()
    {
        var scene = new Scene { ChildCamera = new StraightCamera() };
        var controller = new SelectRoleController(new Model("screen", 8, Vector3.Zero), scene);
        controller.Start();
        Assert.Same(scene.ChildCamera, controller.m_camera);

        scene.ChildCamera = null;
        controller.Start();
        Assert.Same(scene.MainCamera, controller.m_camera);
    }
}
