using System.Text;
using Game.Config;
using Game.Entity;
using Game.Render;

namespace Fuzz.Tests.Targets;

/// <summary>
/// The effect texts the views and the effect manager read: a capture effect id given as decimal text, a bullet
/// row's trace list split at ';' and drawn from (input split at 0xFF into the id text and the trace text), and a
/// row's id, node list and position and rotation values spawned at an owner.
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

        yield return new FuzzTarget("effect-row-fields", RowCorpus, () => SharedState.Open(() => new RowFixture(), f => f.Feed))
        {
            TestInputs = 1500,
            MaxLength = 512,
            Tokens = [","u8.ToArray(), "none"u8.ToArray(), "a"u8.ToArray(), "b"u8.ToArray()],
        };
    }

    private static IEnumerable<byte[]> RowCorpus()
    {
        yield return Row("7", "a,b", [1, 2, 3], [0, 90, 0]);
        yield return Row("7", "none", [], [1]);
        yield return Row("12x", ",,a,", [float.NaN, 1], [float.PositiveInfinity, 0, 0, 0]);
        yield return Row("4294967296", "b", [1e38f, -1e38f, 0], []);
    }

    // The id text, 0xFF, the node text, 0xFF, then the position and rotation values as little-endian floats
    // (the first byte says how many belong to the position).
    private static byte[] Row(string id, string nodes, float[] pos, float[] rot)
    {
        var bytes = new List<byte>();
        bytes.AddRange(Encoding.UTF8.GetBytes(id));
        bytes.Add(0xFF);
        bytes.AddRange(Encoding.UTF8.GetBytes(nodes));
        bytes.Add(0xFF);
        bytes.Add((byte)pos.Length);
        foreach (var f in pos.Concat(rot)) bytes.AddRange(BitConverter.GetBytes(f));
        return [.. bytes];
    }

    // A spawn of a row made of the input at an owner with the nodes "a" and "b": no throw, at most one instance a
    // node name, each under the node it names or under the effect root.
    private sealed class RowFixture : IDisposable
    {
        private readonly Func<uint, fx_fx?> m_previous = EffectManager.Records;
        private readonly Engine.HeadlessHost m_host = new();
        private fx_fx? m_row;
        private readonly ViewEntity m_owner;

        public RowFixture()
        {
            EffectManager.Records = id => m_row is { } r && r.m_Id == id ? r : null;
            EffectManager.SpawnerAsync = (path, _, placed) => Placed(placed);
            EffectManager.Releaser = (fx, _) => Engine.EngineObject.Destroy(fx.Object);
            EffectManager.LogSpawns = false;
            var go = new Engine.SceneObject("owner");
            m_owner = go.Add<ViewEntity>();
            m_owner.m_poolType = Game.Core.ObjectPoolManager.PoolType.NoPool;
            m_owner.m_trans = go.Transform;
            m_owner.m_nodeDic["a"] = new Engine.SceneObject("a", go.Transform).Transform;
            m_owner.m_nodeDic["b"] = new Engine.SceneObject("b", go.Transform).Transform;
        }

        private static System.Collections.IEnumerator Placed(Action<Engine.Transform> placed)
        {
            placed(new Engine.SceneObject("fx").Transform);
            yield break;
        }

        public void Feed(byte[] input)
        {
            int cut1 = Array.IndexOf(input, (byte)0xFF);
            int cut2 = cut1 < 0 ? -1 : Array.IndexOf(input, (byte)0xFF, cut1 + 1);
            string idText = Encoding.UTF8.GetString(input, 0, cut1 < 0 ? input.Length : cut1);
            string nodes = cut1 < 0 ? "" : Encoding.UTF8.GetString(input, cut1 + 1, (cut2 < 0 ? input.Length : cut2) - cut1 - 1);
            var floats = new List<float>();
            int posCount = 0;
            if (cut2 >= 0 && cut2 + 1 < input.Length)
            {
                posCount = input[cut2 + 1];
                for (int i = cut2 + 2; i + 4 <= input.Length; i += 4) floats.Add(BitConverter.ToSingle(input, i));
            }
            posCount = Math.Min(posCount, floats.Count);
            if (!EffectManager.TryParseId(idText, out uint id) || id == 0) id = 1;
            m_row = new fx_fx
            {
                m_Id = id, m_fileName = "Assets/Res/fx/x.tmpl", m_scale = 1, m_rootNode = nodes, m_deadTime = -1, m_isFollowRoot = 1,
                m_localPosition = [.. floats.Take(posCount)], m_localRotation = [.. floats.Skip(posCount)],
            };
            List<Engine.Transform>? got = null;
            var run = EffectManager.Instance.CreateFxByIDAsync(id, default, default, m_owner, null, l => got = l, 0);
            while (run.MoveNext()) { }
            if (got == null) return;
            // "none" places the effect in the world, under the effect root, not on the owner's nodes.
            bool inWorld = nodes == EffectManager.NoNode;
            int names = nodes.Split(',').Length;
            if (got.Count > names) throw new InvalidOperationException($"{got.Count} instances for {names} node names");
            foreach (var fx in got)
            {
                if (!inWorld && (fx.Parent is not { } parent || (parent.Object.Name is not ("a" or "b")))) throw new InvalidOperationException("an instance off its nodes");
                Engine.EngineObject.Destroy(fx.Object);
            }
        }

        public void Dispose()
        {
            EffectManager.ResetForTests();
            EffectManager.LogSpawns = true;
            EffectManager.Records = m_previous;
            m_host.Dispose();
        }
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
