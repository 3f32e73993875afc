using Engine;
using Game.Util;

namespace Game.Ui;

/// <summary>Fills the text on its object with the local player's name when it starts.</summary>
public sealed class LoadPlayerName : Behaviour
{
    protected override void OnStart()
    {
        if (MyUtils.PlayerEntitySource() is not { } player) return;
        if (Object.Get<UiText>() is { } text) text.Text = player.name;
    }
}
