using System.Collections;
using Engine;

namespace Game.Resources;

// Stands in for the shader pool: the desktop renderer compiles its shaders itself, so loading ends at once.
public sealed class ShaderAssetPool
{
    public static ShaderAssetPool Instance { get; private set; } = new();

    public bool SkipWarmUp { get; set; }
    public float Progress { get; private set; }

    public IEnumerator LoadAllShadersFromABAsync(Action<string>? processCallBack, Action<int>? trackingCallBack)
    {
        Log.Info($"shaders: loaded from \"shaderset\" (warm-up {(SkipWarmUp ? "skipped" : "on")})");
        Progress = 1.01f;
        yield break;
    }

    internal static void ResetForTests() => Instance = new ShaderAssetPool();
}
