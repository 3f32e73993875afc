using System.Text;
using Game.Config;
using Game.Entity;
using Game.Render;

namespace Fuzz.Tests.Targets;

/// <summary>
/// The effect texts the views read: a capture effect id given as decimal text, and a bullet row's trace list split
/// at ';' and drawn from. The input is split at 0xFF into the id text and the trace text.
/// </summary>
public sealed class EffectTextTargets : IFuzzTargets
{
    private static IEnumerable<byte[]> Corpus()
    {
        yield return Join("501", "arc;spiral");
        yield return Join("0", "0");
        yield return Join("-1", ";;arc;");
        yield return Join("4294967295", "");
    }

    private static byte[] Join(string id, string trace) =>
        [.. Encoding.UTF8.GetBytes(id), 0xFF, .. Encoding.UTF8.GetBytes(trace)];

    public IEnumerable<FuzzTarget> Targets()
    {
        yield return new FuzzTarget("effect-texts", Corpus, () => SharedState.Open(() => new Fixture(), f => f.Feed))
        {
            TestInputs = 1500,
            MaxLength = 512,
            Tokens = [";"u8.ToArray(), "0"u8.ToArray(), "-"u8.ToArray()],
        };
    }

    private sealed class Fixture : IDisposable
    {
        private readonly Func<uint, fx_fx?> m_previous = EffectManager.Records;
        private string m_trace = "";

        public Fixture() => EffectManager.Records = id => new fx_fx { m_Id = id, m_bulletTrace = m_trace };

        public void Feed(byte[] input)
        {
            int cut = Array.IndexOf(input, (byte)0xFF);
            string idText = Encoding.UTF8.GetString(input, 0, cut < 0 ? input.Length : cut);
            m_trace = cut < 0 ? "" : Encoding.UTF8.GetString(input, cut + 1, input.Length - cut - 1);
            uint id = EffectManager.ParseFxId(idText);
            if (id != 0 && id.ToString(System.Globalization.CultureInfo.InvariantCulture) != idText.TrimStart('0'))
                throw new InvalidOperationException($"\"{idText}\" read as {id}");
            bool path = EffectManager.IsBulletNeedPath(id);
            var names = EffectManager.GetBulletEffects(id);
            if (id == 0 && (path || names != null)) throw new InvalidOperationException("id 0 has a trace");
            if (path && ViewEntity.PickBulletTrace(names) is { } name && (name.Length == 0 || name.Contains(';')))
                throw new InvalidOperationException($"drew \"{name}\"");
        }

        public void Dispose() => EffectManager.Records = m_previous;
    }
}
