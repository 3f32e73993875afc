namespace Game.Navigation;

/// <summary>Which end made a route query fail.</summary>
public enum UnNavableType
{
    None = 0,
    Source = 1,
    Target = 2,
}
