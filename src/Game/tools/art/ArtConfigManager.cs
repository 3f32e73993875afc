using System.Text;
using System.Text.Json;
using Engine;
using Game.Render;

namespace Game.Tools;

/// <summary>
/// Reads the artist configuration "ArgConfig.json" from the data folder once, writing the default file when there is
/// none; after each scene load its switch turns the cameras' post-processing managers on or off.
/// </summary>
public sealed class ArtConfigManager
{
    public const string FileName = "ArgConfig.json";
    public const string DefaultText = "{\"EnablePostProcess\":true}";

    private readonly ArtConfig m_artConfig;

    public ArtConfigManager() => m_artConfig = Read(Path.Combine(AppPaths.PersistentDataPath, FileName));

    private static ArtConfigManager? s_instance;

    /// <summary>The manager, made (and the file read) on first use.</summary>
    public static ArtConfigManager Instance => s_instance ??= new ArtConfigManager();

    public bool EnablePostProcess => m_artConfig.EnablePostProcess;

    /// <summary>
    /// The configuration in the file at <paramref name="path"/>, written first when missing. A member missing from the
    /// object reads false; a file that is not a JSON object with a boolean member (or cannot be read) is logged and
    /// reads true, so a broken edit leaves the pictures as they ship.
    /// </summary>
    public static ArtConfig Read(string path)
    {
        try
        {
            if (!File.Exists(path))
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllText(path, DefaultText, new UTF8Encoding(false));
            }
            return Parse(File.ReadAllText(path), path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"art config: {path} cannot be read or written ({e.Message}); post-processing stays on.");
            return new ArtConfig { EnablePostProcess = true };
        }
    }

    /// <summary>The configuration a text holds; see <see cref="Read"/> for the faults.</summary>
    public static ArtConfig Parse(string text, string source = FileName)
    {
        try
        {
            using var doc = JsonValues.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"art config: {source} is not a JSON object; post-processing stays on.");
                return new ArtConfig { EnablePostProcess = true };
            }
            if (!JsonValues.TryGetProperty(root, nameof(ArtConfig.EnablePostProcess), out var value)) return new ArtConfig();
            if (value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            {
                Log.Error($"art config: {source} has an EnablePostProcess that is not true or false; post-processing stays on.");
                return new ArtConfig { EnablePostProcess = true };
            }
            return new ArtConfig { EnablePostProcess = value.GetBoolean() };
        }
        catch (JsonException e)
        {
            Log.Error($"art config: {source} is not valid JSON ({e.Message}); post-processing stays on.");
            return new ArtConfig { EnablePostProcess = true };
        }
    }

    /// <summary>Turns the post-processing manager of every enabled camera on or off by the switch; the count switched.</summary>
    public int ApplyToCameras()
    {
        int count = 0;
        foreach (var camera in SceneObject.FindAllOfType<Camera>())
        {
            if (!camera.Enabled) continue;
            var controller = camera.Object.Get<Game.Render.PostProcessController>();
            if (controller != null) controller.Enabled = EnablePostProcess;
            var ppm = camera.Object.Get<Nimbrel.PostProcess.PostProcessManager>();
            if (ppm != null) ppm.Enabled = EnablePostProcess;
            if (controller != null || ppm != null) count++;
        }
        return count;
    }
}
