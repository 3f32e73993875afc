using System.Text;
using Game.Services;

namespace Fuzz.Tests.Targets;

/// <summary>The login text the channel SDK hands over: read into the channel login, or refused with its stated error.</summary>
public sealed class ChannelLoginTargets : IFuzzTargets
{
    public IEnumerable<FuzzTarget> Targets()
    {
        yield return new FuzzTarget("channel-login-text", () => new[] { "123#tok#456", "x##9#more", " -7 #t# 1 " }.Select(t => Encoding.UTF8.GetBytes(t)), input =>
        {
            try
            {
                AllSDKManager.Instance.AllSDKManagerLogin(Encoding.UTF8.GetString(input));
            }
            // The stated failure: fewer than three fields.
            catch (ArgumentException)
            {
            }
        })
        { TestInputs = 300, MaxLength = 256, Tokens = ["#"u8.ToArray(), "-"u8.ToArray(), "9223372036854775808"u8.ToArray()] };
    }
}
