using System.Numerics;
using Engine;
using Game.Cameras;
using Game.Config;
using Game.Core;

namespace Game.Features;

/// <summary>
/// On the spirit-gather copy: the "Left" stick of the puzzle panel pushes it (along the camera's heading), the
/// "Right" stick turns it, and each physics step tests whether the player's moves have undone the dealt offsets.
/// </summary>
public sealed class SpiritGather_ControlCollection : Behaviour
{
    /// <summary>The tolerance when the constants sheet has none, in units and in degrees.</summary>
    public const int DefaultPermitOffset = 2;

    public float posXOffset_Standar;
    public float posZOffset_Standar;
    public float rotYOffset_Standar;
    public float posXOffset_Real;
    public float posZOffset_Real;
    public float rotYOffset_Real;
    public int posPermitOffset = DefaultPermitOffset;
    public float posMoveSpeed = 12;
    public float rotMoveSpeed = 1.5f;
    public float moveX_ForDirX;
    public float moveY_ForDirX;
    public float moveX_ForDirY;
    public float moveY_ForDirY;
    public float deltaX;
    public float deltaZ;
    public bool IsMatch;

    private EventDelegate? m_onStick;

    /// <summary>The constants sheet's "pickSpiritGatherSuc", or null when the sheet or the key is missing.</summary>
    public static Func<int?> ToleranceSource { get; set; } = DefaultTolerance;

    private static int? DefaultTolerance()
    {
        try
        {
            var sheet = ConfigDataMP.Getconst_const();
            return sheet != null && sheet.const_const_ints.TryGetValue(const_const.int_pickSpiritGatherSuc, out int v) ? v : null;
        }
        catch (ConfigTableUnavailableException) { return null; }
    }

    protected override void OnStart()
    {
        IsMatch = false;
        // Without the key the tolerance stays 2: a tolerance of 0 could never be met by float moves.
        posPermitOffset = ToleranceSource() is { } t ? t : DefaultPermitOffset;
    }

    protected override void OnEnabled()
    {
        m_onStick ??= OnStick;
        EventMgr.Instance.RegistListener(EventDef.EVENT_UI_ON_JOYSTIC_MOVE, m_onStick);
    }

    protected override void OnDisabled()
    {
        if (m_onStick != null) EventMgr.Instance.UnRegistListener(EventDef.EVENT_UI_ON_JOYSTIC_MOVE, m_onStick);
    }

    public void SetOffset(float xPosValue, float zPosValue, float yRotValue)
    {
        posXOffset_Standar = xPosValue;
        posZOffset_Standar = zPosValue;
        rotYOffset_Standar = yRotValue;
        IsMatch = false;
    }

    private void OnStick(object[] args)
    {
        if (args is not { Length: >= 2 } || args[0] is not Vector2 stick || args[1] is not SceneObject joystick) return;
        var parent = joystick.Transform.Parent;
        if (parent == null || !parent.Object.Name.Contains("SpiritGather", StringComparison.Ordinal)) return;
        string name = joystick.Name;
        if (name.Contains("Left", StringComparison.Ordinal)) Move(stick);
        if (name.Contains("Right", StringComparison.Ordinal)) Turn(stick);
    }

    private void Move(Vector2 stick)
    {
        var cam = MainCamera.Instance;
        float yaw = cam != null ? cam.Transform.EulerAngles.Y * MathF.PI / 180 : 0;
        float t = GameTime.Delta;
        moveX_ForDirX = MathF.Cos(yaw) * stick.X;
        moveY_ForDirX = MathF.Sin(yaw) * stick.Y;
        moveX_ForDirY = -MathF.Sin(yaw) * stick.X;
        moveY_ForDirY = MathF.Cos(yaw) * stick.Y;
        deltaX = (moveX_ForDirX + moveY_ForDirX) * t * posMoveSpeed;
        deltaZ = (moveX_ForDirY + moveY_ForDirY) * t * posMoveSpeed;
        posXOffset_Real += deltaX;
        posZOffset_Real += deltaZ;
        Transform.Position += new Vector3(deltaX, 0, deltaZ);
    }

    private void Turn(Vector2 stick)
    {
        float turn = rotMoveSpeed * stick.Y;
        rotYOffset_Real += turn;
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(e.X, e.Y + turn, e.Z);
    }

    /// <summary>Whether the moves and the turn undo the dealt offsets to within the tolerance.</summary>
    public bool Matches() =>
        MathF.Abs(posXOffset_Real + posXOffset_Standar) <= posPermitOffset
        && MathF.Abs(posZOffset_Real + posZOffset_Standar) <= posPermitOffset
        && MathF.Abs(rotYOffset_Real + rotYOffset_Standar) <= posPermitOffset;

    protected override void OnFixedUpdate()
    {
        if (IsMatch || !Matches()) return;
        IsMatch = true;
        EventMgr.Instance.SendEvent(EventDef.EVENT_UI_HIDE_UI, [LittePlayManager.PuzzlePanel]);
        var cam = MainCamera.Instance;
        if (cam != null && cam.Object.Get<SpiritGather_MoveCam>() is { } move) move.boolStartDownCam = true;
    }
}
