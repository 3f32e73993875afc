namespace ContentGen;

/// <summary>
/// One family of generated content (the open world, the UI atlas, …). A family writes every file it owns into an
/// <see cref="OutputSet"/>, deterministically: the same code gives the same bytes on any machine.
/// </summary>
public interface IContentFamily
{
    /// <summary>The name given on the command line ("world", "ui", …).</summary>
    string Name { get; }

    void Generate(OutputSet output);
}
