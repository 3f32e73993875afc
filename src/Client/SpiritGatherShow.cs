using System.Globalization;
using System.Numerics;
using Engine;
using Game.Core;
using Game.Entity;
using Game.Features;
using Game.Util;
using Game.World;

namespace Client;

/// <summary>
/// <c>--spirit-gather</c> (with <c>--enter-world</c>): once the scene switch has ended in the open world, sets a
/// spirit-gather gatherable (pick row 9103) beside the player and starts its puzzle as a gathering of it would, with
/// every offset dealt positive so an input script knows which way to push and turn; twice a second it logs what is
/// left to undo and whether the copy matched.
/// </summary>
public sealed class SpiritGatherShow : SceneFinishedShow
{
    public const int GatherableRow = 9103, GatherableViewId = 990001;

    private bool m_started;
    private int m_frames;
    private SpiritGather_ControlCollection? m_control;

    public static void Install()
    {
        Make<SpiritGatherShow>();
    }

    protected override void OnLateUpdate()
    {
        if (ViewEntityManager.Instance?.Player is not ViewAvatar player || !IsAlive(player)) return;
        if (!m_started && m_sceneFinished && GameSceneManager.Instance?.IsInBigWorld() == true && ++m_frames >= 30) Start(player);
        if (!m_started || m_frames++ % 30 != 0) return;
        if (!IsAlive(m_control))
            m_control = LittePlayManager.instance?.modelGo is { } copy && IsAlive(copy) ? copy.Get<SpiritGather_ControlCollection>() : null;
        if (m_control is not { } c || !IsAlive(c)) return;
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"--spirit-gather: left x {c.posXOffset_Real + c.posXOffset_Standar:0.#}, z {c.posZOffset_Real + c.posZOffset_Standar:0.#}, turn {c.rotYOffset_Real + c.rotYOffset_Standar:0.#}, match {c.IsMatch}"));
    }

    private void Start(ViewAvatar player)
    {
        m_started = true;
        var p = player.Transform.Position + new Vector3(4, 0, 0);
        var gatherable = new SceneObject("spiritGather_" + GatherableRow).Add<ViewCollection>();
        gatherable.m_id = GatherableViewId;
        gatherable.m_collectionId = GatherableRow;
        gatherable.Transform.Position = MyUtils.GetPointOnGround(p.X, p.Z, out var ground) ? ground : p;
        LittePlayManager.RandomRange = static (_, _) => 1;
        var puzzle = player.Object.Get<LittePlayManager>() ?? player.Object.Add<LittePlayManager>();
        player.isEnterSpiritGather = true;
        puzzle.StartPingTuPlay(gatherable, 120);
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"--spirit-gather: dealt x {puzzle.xOffset}, z {puzzle.zOffset}, turn {puzzle.YRotOffset}"));
    }
}
