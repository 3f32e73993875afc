using Engine;
using Game.Core;
using Game.Ui;

namespace Game.Tests;

public sealed partial class SessionTests
{
    /// <summary>
    /// Over the world (run after the joystick part of the login-panel session): the main panel published its sprite
    /// set, so a broadcast starts the marquee scrolling; a damage number on the player comes out of the shipped
    /// bundles in its art font, drawn from the font's picture, in the bottom layer of the HUD canvas.
    /// </summary>
    private void TheMarqueeAndTheArtFontNumbersWorkOverTheWorld()
    {
        Assert.True(LinkImageManager.HasSprites(), "the main panel published no sprite set");
        var marquee = SceneObject.FindByName("UIMainCityPanel")!.FindAllInTree<UIMarquee>().FirstOrDefault();
        Assert.NotNull(marquee);
        EventMgr.Instance.SendEvent(EventDef.EVENT_CHAT_EVENT_LABA, ["Welcome to the open world", "0"]);
        Assert.True(Pump(() => marquee.isScrolling), "the broadcast did not scroll; log: " + string.Join(" | ", m_run.Log.Entries.Select(e => e.Message).TakeLast(10)));

        // The damage-number rows, from the shipped tables (the session starts from the open world's rows only).
        foreach (var folder in new[] { m_run.Tables.Folder, m_run.PackagedConfigFolder })
            File.Copy(Path.Combine(RepositoryContent(), "configs", "mp", "chs", "worldConfig_damageNum.txt"), Path.Combine(folder, "chs", "worldConfig_damageNum.txt"), overwrite: true);
        var player = Game.Entity.ViewEntityManager.Instance!.Player!;
        var hud = UIHudManager.Instance!;
        EventMgr.Instance.SendEvent(EventDef.EVENT_UI_SHOW_DAMAGE_VALUE, [player, 0, 101, "1,234"]);
        UiText? Number() => hud.m_bottomRoot?.Object.FindAllInTree<UiText>().FirstOrDefault(t => t.Text == "1,234");
        Assert.True(Pump(() => Number() != null), "no damage number; log: " + string.Join(" | ", m_run.Log.Entries.Select(e => e.Message).TakeLast(10)));
        var font = Number()!.Font!;
        Assert.Equal("art_font2_fs", font.Name);
        Assert.NotNull(font.Bitmap?.Texture);
    }
}
