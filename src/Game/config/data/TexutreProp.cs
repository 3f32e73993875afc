namespace Game.Config;

/// <summary>A texture override of a shader property of one instanced type.</summary>
public sealed class TexutreProp
{
    public string? m_propId;
    public string? m_propValue;

    /// <summary>The run-time property index; not stored.</summary>
    public int m_propIndex;
}
