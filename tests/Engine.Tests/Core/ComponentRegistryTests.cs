namespace Engine.Tests.Core;

public sealed class ComponentRegistryTests
{
    [Theory]
    // This assembly's own types and those of an assembly that references it are found by either name.
    [InlineData("Light", typeof(Light))]
    [InlineData("Engine.Light", typeof(Light))]
    [InlineData("CostlyPart", typeof(Scenes.CostlyPart))]
    [InlineData("Engine.Tests.Scenes.CostlyPart", typeof(Scenes.CostlyPart))]
    // Types that are not components, in this assembly or the runtime's, are not.
    [InlineData("Engine.SceneObject", null)]
    [InlineData("System.String", null)]
    [InlineData("String", null)]
    public void ComponentsAreFoundByFullOrShortName(string name, Type? expected)
    {
        Assert.Equal(expected, ComponentRegistry.Find(name));
    }
}
