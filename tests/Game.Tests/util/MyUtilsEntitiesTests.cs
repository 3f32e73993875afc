/*
 * Covers MyUtils rules that need little or no scene: class types by name, target rules, entity
 * layers and camera masks. The mask is tested in two forms, one that edits a given camera and one
 * that sends the layer bits as an event.
 */
using Engine;
using Game.Core;
using Game.Util;

namespace Game.Tests.Util;

[Collection(GlobalStateCollection.Name)]
public class MyUtilsEntitiesTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    [Theory]
    [InlineData("Monster", 12)]
    [InlineData("monster", 0)]
    [InlineData("None", 0)]
    [InlineData("DeclareWarPoint", 24)]
    public void ClassTypeByExactName(string name, int expected) => Assert.Equal(expected, MyUtils.GetClassType(name));

    /// <summary>
    /// A null result means the target suits. Empty and unknown rules let the target through.
    /// </summary>
    [Theory]
    [InlineData("", 1, 1, false, true)]
    [InlineData("AnyEnemy", 1, 1, false, true)]
    [InlineData("Enemy", 1, 1, false, false)]
    [InlineData("Enemy", 1, 2, false, true)]
    [InlineData("Self", 1, 1, false, false)]
    [InlineData("Self", 1, 1, true, true)]
    [InlineData("Friend", 1, 2, false, false)]
    [InlineData("Whatever", 1, 2, false, true)]
    public void TargetRules(string rule, int a, int b, bool same, bool suits) =>
        Assert.Equal(suits, MyUtils.CheckTargetRule(rule, a, b, same) == null);

    [Fact]
    public void EntityLayersAndCameraMasks()
    {
        Assert.Equal(10, MyUtils.EntityLayerOfForce(2));
        Assert.Equal(0, MyUtils.EntityLayerOfForce(0));
        Assert.Equal(31, MyUtils.GetRoleDataConfigID(3, 1));
        var cam = new SceneObject("cam").Add<Camera>();
        MyUtils.IsEntityNotRender(true, cam, false);
        Assert.Equal(~0x7C02, cam.CullingMask);
        MyUtils.isPlayerRender(false, cam);
        // Hiding the player clears one more bit, 0x7E02 - 0x7C02 = 0x200, and keeps the earlier
        // ones cleared. The last call restores both groups, back to -1.
        Assert.Equal(~0x7E02, cam.CullingMask);
        MyUtils.IsEntityNotRender(false, cam, true);
        Assert.Equal(-1, cam.CullingMask);
    }

    [Fact]
    public void EventFormOfTheMask()
    {
        var got = new List<object[]>();
        // Kept in a variable because the same delegate must be unregistered from the shared
        // EventMgr afterwards.
        EventDelegate d = args => got.Add(args);
        EventMgr.Instance.RegistListener(EventDef.EVENT_CAMERA_CLEAR_MASK, d);
        try
        {
            MyUtils.IsEntityNotRender(true, true);
            Assert.Equal(0x47E02, (int)Assert.Single(got)[0]);
        }
        finally { EventMgr.Instance.UnRegistListener(EventDef.EVENT_CAMERA_CLEAR_MASK, d); }
    }
}
