/*
 * Builds four skill rows from each input and asks ClientSkill for animations, times and target
 * needs over them. The fixture replaces the static ClientSkill.Records lookup with one over its
 * own rows and puts the old one back on disposal, which is why the target runs under SharedState.
 * Results are thrown away: an input fails by an exception, not by a wrong value.
 */
using System.Text;
using Game.Config;
using Game.Combat;

namespace Fuzz.Tests.Targets;

/// <summary>
/// The skill record over table text it reads itself: animation names, target class names, the sub-skill cool-down
/// text, and sub-skill ids that may loop. The input is split at 0xFF into the row's texts and ids.
/// </summary>
public sealed class ClientSkillTargets : IFuzzTargets
{
    private static IEnumerable<byte[]> Corpus()
    {
        yield return Join("atk01,atk02,atk03", "Enemy", "Enemy", "3", [2, 3]);
        yield return Join("a1,a2;c1", "Location", "Self", "", [1]);
        // Empty list pieces, a number too large for a float, and a repeated id: the bytes 2, 2, 1
        // become ids 3, 3, 2.
        yield return Join(",,;;,", "None", "Enemy,Friend", "1e39", [2, 2, 1]);
    }

    /// <summary>
    /// 0xFF never occurs in valid UTF-8, so a separator cannot be mistaken for part of a text.
    /// </summary>
    private static byte[] Join(string animation, string target, string effect, string mulCd, byte[] subIds) =>
        [.. Encoding.UTF8.GetBytes(animation), 0xFF, .. Encoding.UTF8.GetBytes(target), 0xFF, .. Encoding.UTF8.GetBytes(effect), 0xFF,
         .. Encoding.UTF8.GetBytes(mulCd), 0xFF, .. subIds];

    public IEnumerable<FuzzTarget> Targets()
    {
        yield return new FuzzTarget("client-skill", Corpus, () => SharedState.Open(() => new Fixture(), f => f.Feed))
        {
            TestInputs = 1500,
            MaxLength = 512,
            Tokens = [";"u8.ToArray(), ","u8.ToArray(), "Enemy"u8.ToArray()],
        };
    }

    private sealed class Fixture : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so this holds the lookup from before
        /// the swap.
        /// </summary>
        private readonly Func<uint, skill_skill?> m_previous = ClientSkill.Records;
        private readonly Dictionary<uint, skill_skill> m_rows = new();

        /// <summary>
        /// The lookup reads m_rows at each call, so Feed only refills the dictionary. Ids outside 1
        /// to 4 give null.
        /// </summary>
        public Fixture() => ClientSkill.Records = id => m_rows.GetValueOrDefault(id);

        public void Feed(byte[] input)
        {
            var parts = Split(input);
            string Text(int i) => i < parts.Count ? Encoding.UTF8.GetString(parts[i]) : "";
            // Any byte maps into 1 to 4, so each id names an existing row. A missing fifth part
            // gives no ids.
            int[] ids = parts.Count > 4 ? [.. parts[4].Select(b => (int)(b % 4) + 1)] : [];
            m_rows.Clear();
            // Four rows that name each other's ids: any loop among them must be cut, not followed.
            for (uint id = 1; id <= 4; id++)
                m_rows[id] = new skill_skill
                {
                    m_Id = id, m_animation = Text(0), m_target = Text(1), m_effectTarget = Text(2), m_mulSkillCD = Text(3),
                    m_mulSkillID = ids, m_zedBuffSkillID = id % 4 + 1, m_tag = [(int)SkillTag.MulSkill],
                    m_skillTime = ids.Length > 0 ? [.. ids.Select(i => (float)i)] : null,
                };
            var skill = new ClientSkill(null, 1, 0);
            // With a first id of 3, an even input length gives 3 and an odd one -3. Without ids
            // the count is int.MinValue, which has no positive counterpart in an int.
            int count = ids.Length > 0 ? ids[0] * (input.Length % 2 == 0 ? 1 : -1) : int.MinValue;
            _ = ClientSkill.GetSkillAni(1, count) + ClientSkill.GetSkillChannelAni(1, count) + ClientSkill.GetSkillTime(1, count);
            _ = skill.NeedReleaseTarget();
        }

        private static List<byte[]> Split(byte[] input)
        {
            var parts = new List<byte[]>();
            int start = 0;
            // Runs one step past the end so that the last part is added too; the length test comes
            // first and guards the index. Empty input gives one empty part.
            for (int i = 0; i <= input.Length; i++)
                if (i == input.Length || input[i] == 0xFF) { parts.Add(input[start..i]); start = i + 1; }
            return parts;
        }

        public void Dispose() => ClientSkill.Records = m_previous;
    }
}
