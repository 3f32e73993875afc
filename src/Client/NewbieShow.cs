using System.Globalization;
using System.Numerics;
using Engine;
using Game.Core;
using Game.Entity;
using Game.Features;
using Game.Util;

namespace Client;

/// <summary>
/// <c>--newbie</c> (with <c>--with-peers</c>, whose server then enters the player into the newbie map): once the
/// scene switch has ended there and the point manager shows the newbie spirit-energy point, logs where it stands,
/// walks the player to it, explores it when the point announces itself, and logs once the server's answer has set
/// the player's variable that marks the point explored. The camera looks at the point over the player's shoulder.
/// </summary>
public sealed class NewbieShow : SceneFinishedShow
{
    /// <summary>The walking speed of the run, in units a second.</summary>
    public const float WalkSpeed = 6;

    private ViewReikiPoint? m_point;
    private bool m_explored, m_done;
    private int m_frames;

    public static void Install()
    {
        Make<NewbieShow>();
    }

    protected override void OnLateUpdate()
    {
        if (m_done || !m_sceneFinished) return;
        if (ViewEntityManager.Instance?.Player is not ViewAvatar player || !IsAlive(player)) return;
        if (player.m_entity is not { } entity || !InNewbieMap(entity.spaceNo)) return;
        if (!IsAlive(m_point))
        {
            if (SceneObject.FindFirstOfType<ReikiGatheringPointManager>()?.Newbie.point is not { } point || !IsAlive(point)) return;
            m_point = point;
            var at = point.Transform.Position;
            Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"--newbie: the newbie point {point.m_reikiPosID} stands at ({at.X:0.##}, {at.Y:0.##}, {at.Z:0.##}), explored {point.explored}"));
        }
        Look(player, m_point!);
        if (!m_explored)
        {
            if (player.m_curReikiPoint == m_point)
            {
                m_explored = true;
                Log.Info("--newbie: the player stands at the newbie point and explores it");
                m_point!.Explore();
                return;
            }
            var to = m_point!.Transform.Position - player.Transform.Position;
            to.Y = 0;
            if (to.LengthSquared() > 0.25f) player.Move(Vector3.Normalize(to), WalkSpeed, false);
            if (m_frames++ % 60 == 0)
                Log.Info(string.Create(CultureInfo.InvariantCulture, $"--newbie: walking, {to.Length():0.#} units from the point"));
            return;
        }
        if (m_frames++ % 30 != 0 || entity is not Game.Net.Avatar { luaAvatar: { } lua }) return;
        uint variable = MyUtils.Config.GetSheetUint("plunder_set", "xsLingqiPoint_value");
        int value = lua.GetVarValue(variable);
        if (value <= 0) return;
        m_done = true;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"--newbie: variable {variable} reads {value}; the newbie point is explored ({m_point!.explored})"));
    }

    private static bool InNewbieMap(uint spaceNo)
    {
        try
        {
            return MyUtils.SpaceInXsReikiPoint(spaceNo);
        }
        catch (Exception ex) when (ex is FormatException or OverflowException or ArgumentException)
        {
            return false;
        }
    }

    // From behind and above the player, looking at the point.
    private static void Look(ViewAvatar player, ViewReikiPoint point)
    {
        if (Camera.Main is not { } camera || !IsAlive(camera)) return;
        var target = point.Transform.Position + new Vector3(0, 1, 0);
        var pos = player.Transform.Position;
        var back = new Vector3(pos.X - target.X, 0, pos.Z - target.Z);
        back = back.LengthSquared() > 1 ? Vector3.Normalize(back) : -Vector3.UnitZ;
        var eye = pos + back * 7 + new Vector3(1.5f, 4, 0);
        camera.Transform.Position = eye;
        camera.Transform.Rotation = Rotations.LookRotation(target - eye);
    }
}
