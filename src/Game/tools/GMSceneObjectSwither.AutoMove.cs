using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Engine;
using Game.Cameras;
using Game.Core;
using Game.Entity;
using Game.Ui;
using Game.Util;

namespace Game.Tools;

// The automatic walk: teleports over a grid of stops across whole chunks and turns the camera round at each.
public sealed partial class GMSceneObjectSwither
{
    public const float ChunkSize = 1024f;

    private static readonly (int x, int y)[] s_shengzhou =
    [
        (5, 4), (5, 5), (5, 6), (6, 4), (6, 5), (6, 6), (7, 4), (7, 5), (7, 6), (8, 4), (8, 5), (8, 6),
    ];

    /// <summary>Parses a walk command ("_ _ X_Y distance [hideUI] [hideCharacter]") and starts the walk it names.</summary>
    public void GMAutoMove(string args)
    {
        if (!TryParseAutoMove(args, out var chunks, out float distance)) return;
        if (args.Contains("hideUI", StringComparison.Ordinal)) HideUi();
        if (args.Contains("hideCharacter", StringComparison.Ordinal)) HideCharacter();
        if (chunks == null) return;
        GlobalRoutineHost.StartRoutine(AutoMove(distance, chunks));
    }

    /// <summary>
    /// The walk command's chunk list (counted from 0) and distance; false when the command is malformed. A well-formed
    /// command whose third word names no chunks gives a null list.
    /// </summary>
    public static bool TryParseAutoMove(string? args, out (int x, int y)[]? chunks, out float distance)
    {
        chunks = null;
        distance = 0f;
        if (args == null) return false;
        var words = args.Split(' ');
        if (words.Length < 4) return false;
        if (!float.TryParse(words[3], NumberStyles.Float, CultureInfo.InvariantCulture, out distance) || !IsWalkDistance(distance))
        {
            distance = 0f;
            return false;
        }
        var parts = words[2].Split('_');
        if (parts.Length >= 2 && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int cx)
            && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int cy))
        {
            chunks = [(cx - 1, cy - 1)];
        }
        else if (words[2] == "shengzhou")
        {
            chunks = (ValueTuple<int, int>[])s_shengzhou.Clone();
        }
        return true;
    }

    /// <summary>
    /// A number of stops a side: positive and finite, or +0 for a walk of no stops. A negative one or -0 makes a
    /// negative step, which walks out of the chunk (to z = +infinity for -0); an infinite one a step of 0.
    /// </summary>
    public static bool IsWalkDistance(float distance) => float.IsFinite(distance) && (distance > 0f || float.IsPositive(distance));

    /// <summary>
    /// The stops of one chunk in walk order: rows from the top down, each from x = 0 rightwards (float steps); none
    /// for a distance that is not a walk's.
    /// </summary>
    public static IEnumerable<(float x, float z)> StopsOf(float distance)
    {
        if (!IsWalkDistance(distance)) yield break;
        float s = ChunkSize / distance;
        // A step too small to change a float offset would walk one spot for ever: such a walk ends where it stalls.
        // Below half the float spacing at the chunk's top, the first row would start on the next chunk's edge.
        for (float z = Math.Min(ChunkSize - s, MathF.BitDecrement(ChunkSize)); z >= 0f; z -= s)
        {
            for (float x = 0f; x <= ChunkSize - s; x += s)
            {
                yield return (x, z);
                if (x + s == x) yield break;
            }
            if (z - s == z) yield break;
        }
    }

    private static void HideUi()
    {
        if (UIManager.Singleton() is { } ui) ui.Object.Activate(false);
    }

    private static void HideCharacter()
    {
        var player = PlayerView();
        if (player != null)
        {
            player.Transform.SetParent(null, true);
            foreach (var r in player.Object.FindAllInTree<Renderer>()) r.Enabled = false;
        }
        if (SceneObject.FindByName("EntityTransRoot") is { } root) root.Activate(false);
    }

    private IEnumerator AutoMove(float distance, (int x, int y)[] chunks)
    {
        var info = AutoMoveInfoText();
        var player = PlayerView();
        if (player == null)
        {
            Log.Error("GM auto move: there is no player view to walk.");
            yield break;
        }
        var camera = player.Object.Get<RPGCamera>();
        foreach (var (cx, cy) in chunks)
        {
            foreach (var (x, z) in StopsOf(distance))
            {
                float X = ChunkSize * cx + x;
                float Z = ChunkSize * cy + z;
                GmConsole.Send(player, string.Format(CultureInfo.InvariantCulture, "$setpos 0 {0} 0 {1}", X, Z));
                if (info != null)
                {
                    info.Text = string.Format(CultureInfo.InvariantCulture, "坐标：{0},{1}， 地块:{2}_{3}，{4}_{5}", X, Z,
                        (int)MathF.Floor(X / 1024f) + 1, (int)MathF.Floor(Z / 1024f) + 1, (int)MathF.Floor(X / 128f) + 1, (int)MathF.Floor(Z / 128f) + 1);
                }
                Log.Info(string.Format(CultureInfo.InvariantCulture, "GM auto move: stop at ({0}, {1})", X, Z));
                yield return Wait.Until(() => !EngineObject.IsAlive(player) || player.IsTeleportingDone());
                if (x < float.Epsilon) yield return Wait.Seconds(5);
                for (float angle = 0f; angle < 400f; angle += 90f)
                {
                    if (EngineObject.IsAlive(camera)) Turn(camera, angle);
                    yield return Wait.Seconds(3);
                }
            }
        }
        if (info != null && EngineObject.IsAlive(info)) info.Text = "检查完毕";
        Log.Info("GM auto move: the check is done");
        yield return null;
    }

    // The camera's orbit angles and wanted distance are its own; the walk sets them as a drag and a zoom would.
    private static void SetPrivate(RPGCamera camera, string field, float value) =>
        typeof(RPGCamera).GetField(field, BindingFlags.Instance | BindingFlags.NonPublic)?.SetValue(camera, value);

    private static void Turn(RPGCamera camera, float angle)
    {
        SetPrivate(camera, "mouseY", 0f);
        SetPrivate(camera, "mouseX", angle);
        SetPrivate(camera, "desiredDistance", camera.MaxDistance);
    }

    /// <summary>Sets the orbit camera's wanted distance, which it keeps to itself (ours, shared with the effect showcase).</summary>
    internal static void SetDesiredDistance(RPGCamera camera, float distance) => SetPrivate(camera, "desiredDistance", distance);

    private static UiText? AutoMoveInfoText()
    {
        var holder = SceneObject.FindByName("GMAutoMoveInfo");
        if (holder == null)
        {
            holder = UiRect.CreateObject("GMAutoMoveInfo", null).Object;
            holder.Add<Canvas>().RenderMode = CanvasRenderMode.ScreenOverlay;
            var source = UIManager.Singleton()?.Canvas?.Object.FindInTree<UiText>(includeInactive: true);
            if (source != null) MyUtils.Instantiate(source.Object, holder.Transform);
            else new SceneObject("Info", holder.Transform).Add<UiText>();
        }
        var text = holder.FindInTree<UiText>(includeInactive: true);
        if (text != null && text.Transform is UiRect rect) rect.SizeDelta = new Vector2(20, 500);
        return text;
    }

    private static ViewAvatar? PlayerView() => ViewEntityManager.Instance?.Player is { } p && EngineObject.IsAlive(p) ? p : null;
}
