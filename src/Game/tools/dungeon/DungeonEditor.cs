using Engine;

namespace Game.Tools;

/// <summary>The dungeon editor's scene component: it only holds the whole event id.</summary>
public sealed class DungeonEditor : Behaviour
{
    public int evnetIdWhole = 1001;
}
