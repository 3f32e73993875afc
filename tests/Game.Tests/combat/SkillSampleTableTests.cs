/*
 * Boots the client on the packaged configuration, once per language, and compares what ClientSkill
 * and ConfigDataMP return with the expected sample values. The files are copied into the run's
 * persistent root before the boot, and the checks wait for the first login request.
 */
using Game.Config;
using Game.Combat;
using Game.Tests.Config;
using Game.Tests.Core;

namespace Game.Tests.Combat;

/// <summary>The sample skill and target-type tables as the client reads them after start-up.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class SkillSampleTableTests
{
    private static readonly string PackagedConfigs = Path.Combine(GeneratedCodeTests.RepositoryRoot(), "content", "configs");

    [Theory]
    [InlineData("chs")]
    [InlineData("en")]
    public void TheSampleSkillsReadAsTheCombatFlowExpects(string language)
    {
        using var run = new StartupRun();
        foreach (var file in Directory.EnumerateFiles(PackagedConfigs, "*", SearchOption.AllDirectories))
        {
            // The relative path is kept, so the folder tree under configs arrives unchanged.
            string to = Path.Combine(run.PersistentRoot, "Android", "configs", Path.GetRelativePath(PackagedConfigs, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to, overwrite: true);
        }
        run.UseSampleBundles();
        run.Boot("{ \"AppVersion4Stop\": \"1.0\", \"Languages\": [\"" + language + "\"], \"Channel\": 1 }");
        // Asserting the wait makes a start-up that never reaches login fail here, not later in a
        // table lookup.
        Assert.True(run.RunUntil(() => run.LoginRequests > 0));

        // No owner is needed, as these checks depend on table values alone.
        var melee = new ClientSkill(null, 1001, 1);
        Assert.Equal(5, melee.distance);
        Assert.Equal("atk01", melee.aniName);
        Assert.Equal("atk03", ClientSkill.GetSkillAni(1001, 2));
        Assert.True(melee.HasTag(SkillTag.Melee));
        Assert.Equal(TargetType.Enemy, melee.castTarget);
        Assert.True(melee.NeedReleaseTarget());

        var chain = new ClientSkill(null, 1010, 2);
        // The order counts: the sub-skills must come out as 1011, then 1012.
        Assert.Equal(new uint[] { 1011, 1012 }, chain.mulSkillList.Select(s => s.id));
        Assert.Equal(3, chain.mulCd);

        Assert.True(new ClientSkill(null, 1008, 3).NeedDoubleBar());
        // The channel ticks three times a second apart after half a second: 2.5 s, its bar running back 2 s.
        Assert.Equal((3, 1f, 0.5f), (ClientSkill.GetChannelTimes(1004), ClientSkill.GetChannelInterval(1004), ClientSkill.GetSkillBulletFxDelay(1004, 0)));
        Assert.Equal("skill04_loop", ClientSkill.GetSkillChannelAni(1004, 0));
        Assert.Equal(1.5f, ClientSkill.GetCastingTime(1003));
        Assert.Equal(3, ConfigDataMP.GetfightProp_fightTargetType("Enemy").record.m_value!.Count);
        // Checked last, so errors logged by the boot or by the lookups above fail the test too.
        Assert.Empty(run.Log.Errors);
    }
}
