/*
 * Checks how SelectRoleController turns a lifted finger into a picked model and how CancelSelected
 * undoes the pick. Setup builds a small scene and hands the controller a scripted touch source;
 * Tap projects a model's position to the screen and plays a touch there for one frame. Results are
 * read from the list filled by selectedHandler, from m_selectGo and from the models' positions.
 */
using System.Numerics;
using Engine;
using Game.Login;
using static Game.Login.SelectRoleController;

namespace Game.Tests.Login;

public sealed class SelectRoleControllerTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// Reports one touch while Current is set and none otherwise. GetTouch throws when Current is
    /// null, so a reader has to check touchCount first.
    /// </summary>
    private sealed class ScriptedTouch : ITouchSource
    {
        public Touch? Current;

        public int touchCount => Current == null ? 0 : 1;

        public Touch GetTouch(int index) => Current!.Value;
    }

    /// <summary>
    /// Models keeps the order of creation: 0 is left and 1 is right, both on layer 8, and 2 is the
    /// one on layer 9.
    /// </summary>
    private sealed record Stage(SelectRoleController Controller, Camera Camera, ScriptedTouch Touch, List<SceneObject> Picks, List<SceneObject> Models);

    /// <summary>A main camera at the origin looking along +Z, two models on the screen's layer and one on another.</summary>
    private Stage Setup(bool withShowPoint = true)
    {
        var cameraObject = new SceneObject("camera") { Tag = "MainCamera" };
        var camera = cameraObject.Add<Camera>();
        var models = new List<SceneObject>();
        // Each model stands under its own slot, so that putting it back is a local position of zero.
        foreach (var (name, layer, x) in new[] { ("left", 8, -3f), ("right", 8, 3f), ("other-layer", 9, 0f) })
        {
            var slot = new SceneObject(name + "-slot");
            slot.Transform.Position = new Vector3(x, 0, 20);
            var model = new SceneObject(name, slot.Transform) { Layer = layer };
            model.Add<SphereCollider>().Radius = 1f;
            models.Add(model);
        }
        var touch = new ScriptedTouch();
        var picks = new List<SceneObject>();
        // The controller's object shares layer 8 with the left and right models, and that match is
        // what makes them pickable.
        var controller = new SceneObject("screen") { Layer = 8 }.Add<SelectRoleController>();
        controller.touches = touch;
        if (withShowPoint)
        {
            controller.showPoint = new SceneObject("show").Transform;
            controller.showPoint.Position = new Vector3(0, -2, 10);
        }
        controller.selectedHandler = picks.Add;
        // One frame runs before any tap so that the controller has its camera by the time the test
        // starts.
        m_host.Step();
        return new Stage(controller, camera, touch, picks, models);
    }

    /// <summary>
    /// Aims at where the model stands now, so a model already moved to the show point would be
    /// tapped there and not at its slot.
    /// </summary>
    private void Tap(Stage stage, SceneObject over, TouchPhase phase = TouchPhase.Ended) =>
        TapAt(stage, stage.Camera.WorldToScreenPoint(over.Transform.Position), phase);

    private void TapAt(Stage stage, Vector3 screen, TouchPhase phase = TouchPhase.Ended)
    {
        // The touch lasts exactly one frame. It is cleared after the step, so later frames do not
        // see the same tap again.
        stage.Touch.Current = new Touch(phase, new Vector2(screen.X, screen.Y));
        m_host.Step();
        stage.Touch.Current = null;
    }

    [Theory]
    [InlineData(TouchPhase.Began)]
    [InlineData(TouchPhase.Moved)]
    [InlineData(TouchPhase.Stationary)]
    [InlineData(TouchPhase.Canceled)]
    public void AFingerStillDownPicksNothingLiftingItOverAModelPicksIt(TouchPhase down)
    {
        var stage = Setup();

        Tap(stage, stage.Models[0], down);
        Assert.Empty(stage.Picks);

        // The same spot is tapped again with the Ended phase, which shows that the phase alone
        // decided the outcome. The model then moves to the show point at (0, -2, 10).
        Tap(stage, stage.Models[0]);
        var picked = Assert.Single(stage.Picks);
        Assert.Same(stage.Models[0], picked);
        Assert.Same(picked, stage.Controller.m_selectGo);
        Assert.Equal(new Vector3(0, -2, 10), picked.Transform.Position);
    }

    [Fact]
    public void WhileAModelIsPickedTapsAreIgnoredUntilCancelPutsItBack()
    {
        var stage = Setup();
        // Taken once and used for both taps on the right model, so the ignored tap and the
        // accepted one differ only in whether something is picked.
        var rightOnScreen = stage.Camera.WorldToScreenPoint(stage.Models[1].Transform.Position);
        Tap(stage, stage.Models[0]);

        TapAt(stage, rightOnScreen);
        Assert.Single(stage.Picks);

        stage.Controller.CancelSelected();
        // A local position of zero puts the model back on its slot, which for the left one is (-3,
        // 0, 20) in the world.
        Assert.Equal(Vector3.Zero, stage.Models[0].Transform.LocalPosition);
        Assert.Equal(new Vector3(-3, 0, 20), stage.Models[0].Transform.Position);
        Assert.Null(stage.Controller.m_selectGo);
        TapAt(stage, rightOnScreen);
        Assert.Same(stage.Models[1], stage.Picks[1]);
    }

    [Fact]
    public void ATapOverAModelOnAnotherLayerOrOverNothingPicksNothing()
    {
        var stage = Setup();
        Tap(stage, stage.Models[2]);
        // A point one pixel from the screen's edges, away from the models, which stand near the
        // middle of the view.
        TapAt(stage, new Vector3(1, 1, 0));
        Assert.Empty(stage.Picks);
        Assert.Null(stage.Controller.m_selectGo);
    }

    /// <summary>
    /// With showPoint left null the pick still counts: the right model stays at its slot's (3, 0,
    /// 20) and the handler receives it.
    /// </summary>
    [Fact]
    public void WithoutAShowPointThePickedModelStaysAndTheListenerIsStillCalled()
    {
        var stage = Setup(withShowPoint: false);
        Tap(stage, stage.Models[1]);
        Assert.Equal(new Vector3(3, 0, 20), Assert.Single(stage.Picks).Transform.Position);
    }

    [Fact]
    public void CancelWithNothingPickedDoesNothing()
    {
        var stage = Setup();
        stage.Controller.CancelSelected();
        Assert.All(stage.Models, m => Assert.Equal(Vector3.Zero, m.Transform.LocalPosition));
        Assert.Null(stage.Controller.m_selectGo);
    }

    [Fact]
    public void ACameraOfItsOwnIsPreferredToTheMainCamera()
    {
        var stage = Setup();
        Assert.Same(stage.Camera, stage.Controller.m_camera);

        var screen = new SceneObject("screen-with-camera");
        // This camera sits on a child object and has no MainCamera tag, while the tagged camera
        // from Setup still exists. The controller can only end up with it by searching its own
        // children first.
        var own = new SceneObject("own-camera", screen.Transform).Add<Camera>();
        var controller = screen.Add<SelectRoleController>();
        m_host.Step();
        Assert.Same(own, controller.m_camera);
    }
}
