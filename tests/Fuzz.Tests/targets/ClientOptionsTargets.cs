using System.Text;
using Client;
using Game.Net;

namespace Fuzz.Tests.Targets;

/// <summary>The client's command line, one word a line.</summary>
public sealed class ClientOptionsTargets : IFuzzTargets
{
    private static byte[] Words(params string[] words) => Encoding.UTF8.GetBytes(string.Join('\n', words));

    public IEnumerable<FuzzTarget> Targets()
    {
        // Seeded with the clock's last second, which the option took and the clock threw on a second later.
        yield return new FuzzTarget("client-options", () =>
            [
                Words("--with-peers", "--server-clock", "9999-12-31T23:59:59"),
                Words("--server-clock", "2025-01-01T19:59:57", "--frames", "10", "--headless"),
                Words("--enter-world", "100,200", "--walk", "3,4", "--path-finding-test", "30", "--perf-level", "2"),
                Words("--gm", "hideUI", "--gm", "grass", "--width", "640", "--height", "360", "--center-server", "127.0.0.1:9000"),
            ],
            input =>
            {
                var options = ClientOptions.Parse(Encoding.UTF8.GetString(input).Split('\n'), out _);
                if (options?.ServerClock is not { } clock) return;
                // A clock set to the time the option took runs on for most of a year, and the reminders reckon an hour
                // past any moment of it.
                long ms = (long)(clock.ToUniversalTime() - KBEngineTime.oDT1970).TotalMilliseconds;
                for (int day = 0; day <= 364; day += 52)
                    _ = KBEngineTime.GetServerDateTime(ms + day * 86_400_000L).AddHours(1);
            })
        {
            TestInputs = 2000,
            MaxLength = 256,
            Tokens = ["--server-clock\n"u8.ToArray(), "9999-12-31T"u8.ToArray(), "\n"u8.ToArray(), "--frames\n"u8.ToArray(), "--enter-world\n"u8.ToArray()],
        };
    }
}
