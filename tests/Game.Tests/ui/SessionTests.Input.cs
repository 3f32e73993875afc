using Engine;
using Game.Core;

namespace Game.Tests;

// The session's keyboard focus over the world: what a player types into the chat field stays there.
public sealed partial class SessionTests
{
    /// <summary>
    /// A click on the main panel's chat field gives it the keyboard: holding W and 1 while typing "w1" walks the
    /// player nowhere and presses no skill; Enter sends the line to the chat column, and W walks again afterwards.
    /// </summary>
    private void TypingInTheChatFieldMovesNobodyAndCastsNothing()
    {
        var player = Game.Entity.ViewEntityManager.Instance!.Player!;
        var chat = SceneObject.FindByName("UIMainCityPanel")!.Transform.FindPath("Chat")!;
        var field = chat.FindPath("Input")!.Object.Get<UiTextInput>()!;
        Assert.True(InputScriptPlayer.TryScreenCentre("UIMainCityPanel/Chat/Input", out var at));
        var presses = new List<object[]>();
        var moves = new List<object[]>();
        EventDelegate onPress = presses.Add, onMove = moves.Add;
        EventMgr.Instance.RegistListener(EventDef.EVENT_UI_PRESS_SKILL, onPress);
        EventMgr.Instance.RegistListener(EventDef.EVENT_PC_KEYPAD_MOVE, onMove);
        var input = m_run.Host.ScriptedInput;
        try
        {
            input.MoveMouse(at);
            input.MouseDown(MouseButton.Left);
            m_run.Host.Step();
            input.MouseUp(MouseButton.Left);
            m_run.Host.Step();
            Assert.True(field.IsFocused, "the chat field took no focus from the click");

            var before = player.Transform.Position;
            input.PressKey(Engine.Key.W);
            input.PressKey(Engine.Key.Alpha1);
            input.Type("w1");
            for (int i = 0; i < 20; i++) m_run.Host.Step();
            Assert.Equal("w1", field.Text);
            var moved = player.Transform.Position - before;
            Assert.True(MathF.Abs(moved.X) + MathF.Abs(moved.Z) < 0.01f, $"the player walked {moved} while the chat field had the keyboard");
            Assert.Empty(moves);
            Assert.Empty(presses);
            input.ReleaseKey(Engine.Key.Alpha1);
            input.ReleaseKey(Engine.Key.W);
            m_run.Host.Step();
            Assert.Empty(presses);

            input.PressKey(Engine.Key.Enter);
            m_run.Host.Step();
            input.ReleaseKey(Engine.Key.Enter);
            m_run.Host.Step();
            Assert.False(field.IsFocused);
            Assert.EndsWith("w1", chat.FindPath("Lines")!.Object.Get<UiText>()!.Text);

            input.PressKey(Engine.Key.W);
            Assert.True(Pump(() => moves.Count > 0 && player.m_characterAI!.m_curState == Game.Entity.CHARACTER_STATE.CS_MOVE),
                "W did not walk the player once the chat field let go");
        }
        finally
        {
            input.ReleaseKey(Engine.Key.W);
            input.ReleaseKey(Engine.Key.Alpha1);
            m_run.Host.Step();
            EventMgr.Instance.UnRegistListener(EventDef.EVENT_UI_PRESS_SKILL, onPress);
            EventMgr.Instance.UnRegistListener(EventDef.EVENT_PC_KEYPAD_MOVE, onMove);
        }
    }
}
