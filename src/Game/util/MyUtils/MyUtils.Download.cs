using System.Collections;
using System.Numerics;
using Engine;
using Game.Core;

namespace Game.Util;

// The helper library's download of a picture from an address into a UI image.
public static partial class MyUtils
{
    public static void ShowUrlImage(UiImage image, string url)
    {
        if (string.IsNullOrEmpty(url)) return;
        GlobalRoutineHost.StartRoutine(DownloadImage(image, url));
    }

    /// <summary>Downloads a picture and shows it whole in <paramref name="image"/>; a failed download or a body that is no picture leaves the image as it was.</summary>
    public static IEnumerator DownloadImage(UiImage image, string url)
    {
        var op = Http.Get(url);
        while (!op.IsDone) yield return null;
        if (op.Error != null)
        {
            Log.Warning($"image download from {url} failed: {op.Error}");
            yield break;
        }
        var tex = new Texture2D(2, 2);
        if (!tex.LoadImage(op.Bytes))
        {
            EngineObject.Destroy(tex);
            yield break;
        }
        if (EngineObjectIsNull(image))
        {
            EngineObject.Destroy(tex);
            yield break;
        }
        image.Sprite = Sprite.Create(tex, new Rect(0, 0, tex.Width, tex.Height), Vector2.Zero);
    }
}
