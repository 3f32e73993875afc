/*
 * Makes a uniquely named directory under the system temp path, lets the caller's callback write
 * into it, and only then starts a host on it, so Host is still null while the callback runs.
 */
namespace Engine.Tests;

/// <summary>A fresh content folder with a headless host reading it; both go on Dispose.</summary>
public sealed class ContentFolder : IDisposable
{
    public ContentFolder(string prefix, Action<ContentFolder> fill, bool inlineWorkers = true)
    {
        Root = Path.Combine(Path.GetTempPath(), prefix + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        fill(this);
        Host = new HeadlessHost(new HostConfig { ContentRoot = Root, InlineWorkers = inlineWorkers });
    }

    public string Root { get; }
    public HeadlessHost Host { get; }

    public void Write(string projectPath, byte[] bytes)
    {
        var full = Path.Combine(Root, projectPath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    public void Write(string projectPath, string text) => Write(projectPath, System.Text.Encoding.UTF8.GetBytes(text));

    public void Dispose()
    {
        // The host goes before the folder it reads, which is then deleted with everything in it.
        Host.Dispose();
        Directory.Delete(Root, true);
    }
}
