/*
 * Checks how the client finds out that it runs as an Android app on a PC, and which key map it
 * then offers. CreateProcessorObj asks the activity's package manager for a feature; on a yes it
 * creates one scene object, which registers a MyInputMappingProvider with InputMappingClient and
 * withdraws it when destroyed. The tests step the host so that the object's start and end take
 * effect before they look at the provider. The last test examines the map itself and needs no
 * device.
 */
using Engine;
using Game.Services;
using Game.Util;

namespace Game.Tests.Services;

/// <summary>The Android-on-PC detection through the device's activity, and the key map handed to the PC shell.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class PcInputMappingTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    /// <summary>
    /// The detected flag and the provider are static and would otherwise carry a PC result into the
    /// next test.
    /// </summary>
    public void Dispose()
    {
        PlatformBridge.Reset();
        AndroidSupportPcInputProcessor.isAndroidInPc = false;
        InputMappingClient.ResetForTests();
        m_host.Dispose();
    }

    // An activity whose package manager answers the feature query with the given answer, or throws.
    private sealed class Device(object? answer, bool fails = false) : IPlatformObject
    {
        public readonly List<string> Calls = [];

        public object? Call(string method, params object?[] args)
        {
            Calls.Add(method + (args.Length > 0 ? " " + args[0] : ""));
            if (fails) throw new InvalidOperationException("no package manager");
            // Answers getPackageManager with itself, so one object plays both the activity and the
            // package manager and a single list holds the calls to both.
            return method == "getPackageManager" ? this : method == "hasSystemFeature" ? answer : null;
        }
    }

    /// <summary>
    /// Only a true answer counts. Null, which a device side may give instead of a boolean, must be
    /// read as no.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(null, false)]
    [InlineData(true, true)]
    public void ThePcFeatureOfThePackageManagerDecides(bool? feature, bool onPc)
    {
        var device = new Device(feature);
        PlatformBridge.CurrentActivity = device;
        AndroidSupportPcInputProcessor.CreateProcessorObj();
        // The second call must not add another object, which the count of 1 below confirms for the
        // PC case.
        AndroidSupportPcInputProcessor.CreateProcessorObj();
        m_host.Step(2);

        Assert.Equal(onPc, MyUtils.IsAndroidInPc());
        Assert.Contains("hasSystemFeature " + AndroidSupportPcInputProcessor.PcFeature, device.Calls);
        Assert.Equal(onPc ? 1 : 0, SceneObject.FindAllOfType<AndroidSupportPcInputProcessor>().Count);
        Assert.Equal(onPc, InputMappingClient.Provider is MyInputMappingProvider);
    }

    [Fact]
    public void WithoutAnActivityOrWhenTheQueryFailsTheClientIsNoPc()
    {
        Assert.False(AndroidSupportPcInputProcessor.IsAndroidPcDevice());
        Assert.False(MyUtils.IsPCDevice());
        // The answer would be true, so the false result further down can only come from the
        // failing query.
        PlatformBridge.CurrentActivity = new Device(true, fails: true);
        // The query itself passes the device side's failure on; the start-up's detection logs it and goes on.
        Assert.Throws<InvalidOperationException>(() => AndroidSupportPcInputProcessor.IsAndroidPcDevice());
        // Opened after the direct query has thrown, so the error found below was logged by
        // CreateProcessorObj.
        using var log = new LogCapture();
        AndroidSupportPcInputProcessor.CreateProcessorObj();
        Assert.False(MyUtils.IsAndroidInPc());
        Assert.Contains(log.Errors, e => e.Contains("no package manager", StringComparison.Ordinal));
    }

    [Fact]
    public void TheProcessorsObjectGoingAwayTakesTheProviderFromTheShell()
    {
        PlatformBridge.CurrentActivity = new Device(true);
        AndroidSupportPcInputProcessor.CreateProcessorObj();
        m_host.Step(2);
        Assert.NotNull(InputMappingClient.Provider);
        // Destruction is not checked at once; the host is stepped first so that the object's
        // clean-up can run.
        EngineObject.Destroy(SceneObject.FindByName(AndroidSupportPcInputProcessor.ObjectName)!);
        m_host.Step(2);
        Assert.Null(InputMappingClient.Provider);
    }

    [Fact]
    public void TheMapHasThreeGroupsAndFortyOneActionsWithOneControlEach()
    {
        var map = new MyInputMappingProvider().OnProvideInputMap();

        Assert.Equal(["Move", "Fight", "Other"], map.InputGroups.Select(g => g.GroupLabel));
        Assert.Equal([6, 10, 25], map.InputGroups.Select(g => g.InputActions.Count));
        var actions = map.InputGroups.SelectMany(g => g.InputActions).ToList();
        // Ids run from 0 to 40 across the groups without starting again, so Move holds 0 to 5,
        // Fight 6 to 15 and Other 16 to 40. Inserting an action shifts the ids after it and the
        // indexes used below.
        Assert.Equal(Enumerable.Range(0, 41), actions.Select(a => a.UniqueId));
        // The exclusive or demands that just one of the two lists holds a single entry: an action
        // with one key and one mouse button fails, and so does one with neither.
        Assert.All(actions, a => Assert.True(a.InputControls.AndroidKeycodes is { Count: 1 } ^ a.InputControls.MouseActions is { Count: 1 }));
        Assert.Equal([PlayMouseAction.MouseLeftClick], actions[4].InputControls.MouseActions);
        Assert.Equal((PlayMouseAction)1, actions[5].InputControls.MouseActions![0]);
        Assert.Equal(("Skill_3", 74), (actions[9].ActionLabel, actions[9].InputControls.AndroidKeycodes![0]));
        Assert.Equal(("Settings", 111), (actions[24].ActionLabel, actions[24].InputControls.AndroidKeycodes![0]));
        Assert.Equal(("Mall", 54), (actions[40].ActionLabel, actions[40].InputControls.AndroidKeycodes![0]));
        Assert.Equal(new PlayMouseSettings(true, false), map.MouseSettings);
        // Each provider builds a map of its own, so changing one result does not alter the other.
        Assert.NotSame(map, new MyInputMappingProvider().OnProvideInputMap());
    }
}
