using System.Globalization;
using System.Numerics;
using Engine;
using Game.Config;
using Game.Core;

namespace Game.Ui;

/// <summary>
/// Fits a UI authored for the 16:9 reference to other screens: a screen narrower than the reference matches
/// the width; otherwise the canvas matches the height and the full-screen rectangle takes the canvas's size,
/// less a side offset on each side that keeps it clear of a notch.
/// </summary>
public sealed class UICameraScaler : Behaviour
{
    public const string CustomScreenOffsetKey = "CustomScreenOffset";

    public UiScaler? canvasScaler;
    public UiRect? rectTransform;
    public UiRect? canvasRT;
    public Camera? uicamera;
    public float originCameraSize;
    public static int? offset;
    public static Vector2 screenSize;
    private EventDelegate? m_onOffset;

    /// <summary>The notch height in reference units; no platform here reports a notch.</summary>
    public static Func<int> NotchHeightSource { get; set; } = () => 0;

    internal static void ResetForTests()
    {
        offset = null;
        screenSize = Vector2.Zero;
    }

    /// <summary>The player's setting when made (0 counts), else the device table's, else the notch's.</summary>
    public static int GetOffset()
    {
        int custom = SettingsStore.GetInt(CustomScreenOffsetKey, -1);
        if (custom >= 0) return custom;
        try
        {
            var model = Device.Model ?? "";
            if (model.Length > 0 && ConfigDataMP.devicesConfig_models is { } table)
                foreach (var record in table.m_items.Values)
                    if (record.m_model != null && record.m_model.Contains(model, StringComparison.Ordinal)) return (int)record.m_offset;
        }
        catch (ConfigTableUnavailableException ex)
        {
            Log.Warning($"ui: the device table is not available ({ex.Message}); no device screen offset");
        }
        return GetNotchHeight();
    }

    public static int GetNotchHeight() => NotchHeightSource();

    protected override void OnAwake()
    {
        canvasScaler = Object.FindInAncestors<UiScaler>();
        canvasRT = IsAlive(canvasScaler) ? canvasScaler.Transform as UiRect : null;
        rectTransform = Transform as UiRect;
        uicamera = IsAlive(canvasScaler) ? canvasScaler.Object.Get<Canvas>()?.WorldCamera : null;
        if (IsAlive(uicamera)) originCameraSize = uicamera.OrthographicSize;
        offset ??= GetOffset();
        EventMgr.Instance.RegistListener(EventDef.EVENT_PERFORMANCE_SET_SCREEN_OFFSET, m_onOffset ??= OnSetOffset);
    }

    protected override void OnStart() => SetScaler();

    protected override void OnDestroyed()
    {
        if (m_onOffset != null) EventMgr.Instance.UnRegistListener(EventDef.EVENT_PERFORMANCE_SET_SCREEN_OFFSET, m_onOffset);
    }

    public void SetScaler() => Apply(Screen.Width, Screen.Height);

    internal void Apply(int width, int height)
    {
        if (!IsAlive(canvasScaler) || width <= 0 || height <= 0) return;
        var reference = canvasScaler.ReferenceResolution;
        if ((float)height / width > reference.Y / reference.X)
        {
            canvasScaler.WidthHeightBlend = 0;
        }
        else
        {
            canvasScaler.WidthHeightBlend = 1;
            var canvasSize = CanvasSize(width, height);
            if (IsAlive(rectTransform))
            {
                rectTransform.AnchorMin = rectTransform.AnchorMax = new Vector2(0.5f, 0.5f);
                rectTransform.AnchoredPosition = Vector2.Zero;
                rectTransform.LocalScale = Vector3.One;
                var size = canvasSize;
                if (offset is { } o && o != 0) size.X -= 2 * o;
                rectTransform.SizeDelta = size;
            }
        }
        screenSize = CanvasSize(width, height);
    }

    private Vector2 CanvasSize(int width, int height) => CanvasSizeOf(canvasScaler!, width, height);

    /// <summary>The canvas rectangle's size for a screen: the screen over the scaler's factor.</summary>
    internal static Vector2 CanvasSizeOf(UiScaler scaler, int width, int height)
    {
        float scale = scaler.ComputeScaleFactor(width, height);
        return new Vector2(width / scale, height / scale);
    }

    private void OnSetOffset(object[] args)
    {
        if (args is not { Length: > 0 }) return;
        offset = int.TryParse(args[0]?.ToString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
        SetScaler();
        if (args.Length > 1 && args[1] is true) SettingsStore.SetInt(CustomScreenOffsetKey, offset.Value);
    }
}
