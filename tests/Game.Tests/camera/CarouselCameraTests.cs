/*
 * Feeds simulated touches to an RPGCameraSimple and checks how it spaces a ring of items, which
 * item a swipe or a tap selects, and what it does with no items. A test builds its board with
 * Make, or by hand for the empty case, then reads item positions, the yaw target and the selected
 * indices. Those indices arrive through an event listener that lives from the constructor to
 * Dispose, since the event manager outlasts a single test.
 */
using System.Numerics;
using Engine;
using Game.Cameras;
using Game.Core;

namespace Game.Tests.Cameras;

[Collection(GlobalStateCollection.Name)]
public sealed class CarouselCameraTests : IDisposable
{
    private readonly TouchHost m_touch = new();
    private readonly List<int> m_selected = new();
    private readonly EventDelegate m_onSelect;
    private RPGCameraSimple m_carousel = null!;
    private Transform m_items = null!;

    public CarouselCameraTests()
    {
        m_onSelect = a => m_selected.Add((int)a[0]);
        EventMgr.Instance.RegistListener(EventDef.EVENT_CLUEBOARD_MENU_SELECT, m_onSelect);
    }

    public void Dispose()
    {
        if (m_carousel != null) m_carousel.Enabled = false;
        EventMgr.Instance.UnRegistListener(EventDef.EVENT_CLUEBOARD_MENU_SELECT, m_onSelect);
        m_touch.Dispose();
    }

    private void Make(int items)
    {
        var board = new SceneObject("board");
        // Kept inactive until the camera, items and angle are set, so that activation starts the
        // component with all of them in place.
        board.Activate(false);
        m_items = new SceneObject("items").Transform;
        for (int i = 0; i < items; i++)
        {
            var item = new SceneObject("item" + i);
            item.Add<MeshRenderer>().SharedMaterial = new Material(Shaders.ByName("Mobile/Diffuse"), "clue");
            item.Transform.SetParent(m_items, false);
        }
        var cam = new SceneObject("camera").Add<Camera>();
        m_carousel = board.Add<RPGCameraSimple>();
        m_carousel.UsedCamera = cam;
        m_carousel.Items = m_items;
        m_carousel.FixAngle = (45, 0);
        board.Activate(true);
    }

    private void Frame(Vector2 at, bool left) => m_touch.Frame(at, left);

    [Fact]
    public void SixItemsStandSixtyDegreesApartFromTwoSeventy()
    {
        Make(6);
        // Make asked for 45; the layout replaced it with 360 / 6 = 60.
        Assert.Equal((60, 0), m_carousel.FixAngle);
        // Item i stands at 270 + 60 * i, wrapped at 360: item 2 is at 390 - 360 = 30.
        int[] degrees = [270, 330, 30, 90, 150, 210];
        for (int i = 0; i < 6; i++)
        {
            float t = degrees[i] * MathF.PI / 180;
            Assert.True(Vector3.Distance(new Vector3(43.7f * MathF.Cos(t), 0, 43.7f * MathF.Sin(t)), m_items.GetChild(i).LocalPosition) < 0.01f);
            Assert.Equal(i == 0 ? 0 : 10, m_items.GetChild(i).Object.Get<MeshRenderer>()!.Material!.GetFloat("_Thickness"));
        }
    }

    [Fact]
    public void ASwipeThatRaisesTheYawSelectsTheItemBeforeAndATapTheNext()
    {
        Make(6);
        // Press at 500, drag to 650 in five moves, release: the selection wraps from item 0 back
        // to item 5.
        Frame(new Vector2(500, 500), true);
        for (int i = 1; i <= 5; i++) Frame(new Vector2(500 + 30 * i, 500), true);
        Frame(new Vector2(650, 500), false);
        Assert.Equal([5], m_selected);
        Assert.Equal(60, m_carousel.Targets.yawTarget, 3);
        // Pressed and released on one spot; the index wraps from 5 to 0 and the yaw target falls
        // from 60 to 0.
        Frame(new Vector2(650, 500), true); // a tap: no swipe
        Frame(new Vector2(650, 500), false);
        Assert.Equal([5, 0], m_selected);
        Assert.Equal(0, m_carousel.Targets.yawTarget, 3);
        Assert.Equal(0, m_items.GetChild(0).Object.Get<MeshRenderer>()!.Material!.GetFloat("_Thickness"));
    }

    [Fact]
    public void WithoutItemsNothingIsLaidOutAndTheStepStays()
    {
        var board = new SceneObject("board");
        board.Activate(false);
        m_carousel = board.Add<RPGCameraSimple>();
        m_carousel.UsedCamera = new SceneObject("camera").Add<Camera>();
        m_carousel.FixAngle = (45, 0);
        board.Activate(true);
        // Items was never assigned, so there is no count to divide 360 by and the given step is
        // kept.
        Assert.Equal((45, 0), m_carousel.FixAngle);
    }
}
