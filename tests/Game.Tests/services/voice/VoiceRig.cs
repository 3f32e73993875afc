using System.Reflection;
using System.Security.Cryptography;
using Brivo;
using Engine;
using Game.Core;
using Game.Entity;
using Game.Net;
using Game.Services.Voice;

namespace Game.Tests.Services.Voice;

/// <summary>
/// The voice manager on a headless host over the library stand-in and a loopback voice service, with the
/// edition's voice settings made for the run (no id or key is written in the code) and the bus's voice events kept.
/// </summary>
public sealed class VoiceRig : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly LoopbackVoicePeer Peer = new();
    public readonly TolmarStandIn Library;
    public readonly TolmarManager Manager;
    public readonly List<(EventDef Id, object[] Args)> Events = new();

    public VoiceRig(bool ready = true)
    {
        GlobalState.ResetAll();
        Host = new HeadlessHost();
        Library = new TolmarStandIn { ServerAddress = Peer.Address, RecordSeconds = 1.0 };
        TolmarNative.Library = Library;
        BrivoSettings.Values = new()
        {
            ["voice_app_id"] = RandomNumberGenerator.GetInt32(100_000_000, 999_999_999).ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["voice_app_key"] = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16)),
        };
        foreach (var id in new[] { EventDef.EVENT_JOIN_NATION_ROOM_SUCCESS, EventDef.EVENT_LEAVE_NATION_ROOM_SUCCESS, EventDef.EVENT_JOIN_TEAM_ROOM_SUCCESS,
                     EventDef.EVENT_LEAVE_TEAM_ROOM_SUCCESS, EventDef.EVENT_JOIN_TEAM_FAIL, EventDef.EVENT_REPORT_PLAYER_RESULT })
        {
            var captured = id;
            EventMgr.Instance.RegistListener(id, args => Events.Add((captured, args)));
        }
        Manager = new SceneObject("TolmarManager").Add<TolmarManager>();
        Host.Step();
        if (!ready) return;
        Manager.InitTolmarMessage("player-1");
        Assert.True(Until(() => Manager.isMessageObtained), "the message key was not applied");
    }

    /// <summary>Steps frames (polls run every 0.1 s of game time) until the condition holds or 30 s of real time pass.</summary>
    public bool Until(Func<bool> condition)
    {
        var end = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < end)
        {
            Host.Step();
            if (condition()) return true;
            Thread.Sleep(1);
        }
        return false;
    }

    /// <summary>Puts a player in the world whose script says whether it is in a team or a raid.</summary>
    public void Player(bool team, bool raid)
    {
        var views = ViewEntityManager.Instance ??= new ViewEntityManager();
        var side = DispatchProxy.Create<LuaAvatar, Party>();
        ((Party)(object)side).Team = team;
        ((Party)(object)side).Raid = raid;
        views.PlayerEntity = new Avatar { id = 1, luaAvatar = side };
    }

    public class Party : DispatchProxy
    {
        public bool Team;
        public bool Raid;

        protected override object? Invoke(MethodInfo? targetMethod, object?[]? args) => targetMethod!.Name switch
        {
            "HasTeam" => Team,
            "HasRaid" => Raid,
            _ => targetMethod.ReturnType.IsValueType && targetMethod.ReturnType != typeof(void) ? Activator.CreateInstance(targetMethod.ReturnType) : null,
        };
    }

    public void Dispose()
    {
        Peer.Dispose();
        Host.Dispose();
        GlobalState.ResetAll();
    }
}
