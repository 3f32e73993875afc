using System.Globalization;
using System.Security.Cryptography;
using Brivo;
using Engine;
using Game.Core;
using Game.Services.Voice;
using Ravel;

namespace Game.Tests.Services.Voice;

/// <summary>
/// One run of voice chat as the scripts drive it, headless, against the loopback voice service, for CI
/// (`LoopbackPeers --voice-probe`): the message set-up, a team room join announced as 528, and a recording that
/// is uploaded and transcribed through the queue. Each step prints one "voice probe:" line; the exit code is the
/// number of failed steps.
/// </summary>
public static class VoiceProbe
{
    public static int Run()
    {
        int failed = 0;
        void Step(string what, bool ok, string detail = "")
        {
            Console.WriteLine($"voice probe: {what} {(ok ? "ok" : "FAILED")}{(detail.Length > 0 ? " (" + detail + ")" : "")}");
            if (!ok) failed++;
        }

        GlobalState.ResetAll();
        using var capture = new LogCapture();
        using var host = new HeadlessHost();
        using var peer = new LoopbackVoicePeer();
        TolmarNative.Library = new TolmarStandIn { ServerAddress = peer.Address, RecordSeconds = 1.5 };
        // The run's own application id and key: no identity or secret is written in the code.
        BrivoSettings.Values = new()
        {
            ["voice_app_id"] = RandomNumberGenerator.GetInt32(100_000_000, 999_999_999).ToString(CultureInfo.InvariantCulture),
            ["voice_app_key"] = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16)),
        };
        var events = new List<EventDef>();
        EventMgr.Instance.RegistListener(EventDef.EVENT_JOIN_TEAM_ROOM_SUCCESS, _ => events.Add(EventDef.EVENT_JOIN_TEAM_ROOM_SUCCESS));
        EventMgr.Instance.RegistListener(EventDef.EVENT_JOIN_TEAM_FAIL, _ => events.Add(EventDef.EVENT_JOIN_TEAM_FAIL));
        new SceneObject("TolmarManager").Add<TolmarManager>();
        host.Step();
        bool Until(Func<bool> condition)
        {
            var end = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < end)
            {
                host.Step();
                if (condition()) return true;
                Thread.Sleep(2);
            }
            return false;
        }

        using var lua = new LuaEnv();
        lua.DoString("""
            Voice = { got = {} }
            function Voice:OnText(code, fileID, text, name, length) self.got[#self.got + 1] = { code, fileID, text, name, length } end
            M = CS.TolmarManager.Instance
            M:InitTolmarMessage("probe-player")
            """);
        Step("message key", Until(() => TolmarManager.Instance!.isMessageObtained));

        // The player stands in a team: the view registry is the game's own, put in place as the world would.
        var views = Game.Entity.ViewEntityManager.Instance ?? new Game.Entity.ViewEntityManager();
        typeof(Game.Entity.ViewEntityManager).GetProperty(nameof(Game.Entity.ViewEntityManager.Instance))!.SetValue(null, views);
        var team = lua.DoString("return { HasTeam = function() return true end, HasRaid = function() return false end }")![0] as LuaTable;
        views.PlayerEntity = new Game.Net.Avatar { id = 1, luaAvatar = team!.Cast<Game.Net.LuaAvatar>() };
        lua.DoString("assert(M:JoinTeamRoom('team-probe', 10000) == 0)");
        Step("team room joined", Until(() => events.Count > 0) && events[0] == EventDef.EVENT_JOIN_TEAM_ROOM_SUCCESS, events.Count > 0 ? $"event {(int)events[0]}" : "no event");

        lua.DoString("""
            assert(M:StartRecording() == 0)
            assert(M:StopRecording() == 0)
            assert(M:UploadAndTranslateForLua(Voice, Voice.OnText, "probe-message", 2) == 0)
            """);
        bool done = Until(() => Convert.ToInt32(lua.DoString("return #Voice.got")![0]) > 0);
        var got = done ? lua.DoString("local g = Voice.got[1] return g[1], g[2], g[3], g[4], g[5]")! : [];
        var fileId = done ? got[1] as string ?? "" : "";
        Step("uploaded file id", done && peer.Files.ContainsKey(fileId), fileId);
        Step("transcription", done && Convert.ToInt32(got[0]) == (int)CompleteCode.STTSucc && got[2] is string text && text.Length > 0,
            done ? $"{got[2]}, {got[3]}, {got[4]}" : "no answer");

        Step("application key kept out of the log", !capture.Contains(BrivoSettings.Get("voice_app_key")));
        Console.WriteLine($"voice probe: done, {failed} failed");
        GlobalState.ResetAll();
        return failed;
    }
}
