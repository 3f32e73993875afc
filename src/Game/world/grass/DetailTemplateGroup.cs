namespace Game.World;

/// <summary>The grass templates of one cell type; a cell of density n takes entry n − 1, or the first when there are fewer.</summary>
public sealed class DetailTemplateGroup
{
    public List<DetailTemplate> data = new();
}
