/*
 * Keeps one hidden scene object alive across loads so that the downloader's load routines have
 * something to run on; Instance creates it on demand, OnAwake registers it and HandleRoutine
 * starts each routine on it.
 */
using System.Collections;
using Engine;

namespace AssetBundles;

/// <summary>The persistent object whose routines run the downloader's asynchronous loads.</summary>
public sealed class AssetBundleDownloaderHost : Behaviour
{
    private static AssetBundleDownloaderHost? instance;

    public static AssetBundleDownloaderHost Instance
    {
        get
        {
            if (instance == null)
            {
                var go = new SceneObject(nameof(AssetBundleDownloaderHost)) { IsHidden = true };
                go.KeepAcrossLoads();
                instance = go.Add<AssetBundleDownloaderHost>();
            }
            return instance!;
        }
    }

    protected override void OnAwake()
    {
        if (instance != null && instance != this)
        {
            DestroyNow(Object);
            return;
        }
        instance = this;
        App.RunInBackground = true;
    }

    protected override void OnDestroyed()
    {
        // Only the registered host clears the field, so a duplicate destroyed by OnAwake leaves
        // the first one registered.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void HandleRoutine(IEnumerator routine) => StartRoutine(routine);

    internal static void ResetForTests() => instance = null;
}
