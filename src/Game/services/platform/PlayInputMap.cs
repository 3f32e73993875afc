namespace Game.Services;

/// <summary>The mouse actions a control of the PC shell's key map can name, by the shell's numbers.</summary>
public enum PlayMouseAction
{
    MouseRightClick = 1,
    MouseLeftClick = 10,
}

/// <summary>The keys (Android key codes) or mouse actions of one action; a key action has no mouse list and a mouse action no key list.</summary>
public sealed record PlayInputControls(IReadOnlyList<int>? AndroidKeycodes, IReadOnlyList<PlayMouseAction>? MouseActions);

/// <summary>One action the PC shell lists: its label, its unique id and its control.</summary>
public sealed record PlayInputAction(string ActionLabel, int UniqueId, PlayInputControls InputControls);

/// <summary>A labelled group of actions.</summary>
public sealed record PlayInputGroup(string GroupLabel, IReadOnlyList<PlayInputAction> InputActions);

/// <summary>Whether the player may adjust the mouse's sensitivity and whether its movement is inverted.</summary>
public sealed record PlayMouseSettings(bool AllowMouseSensitivityAdjustment, bool InvertMouseMovement);

/// <summary>The key map the PC shell shows to the player as the list of controls.</summary>
public sealed record PlayInputMap(IReadOnlyList<PlayInputGroup> InputGroups, PlayMouseSettings MouseSettings);

/// <summary>Whoever supplies the key map when the shell asks for it.</summary>
public interface IInputMappingProvider
{
    PlayInputMap OnProvideInputMap();
}

/// <summary>
/// The PC shell's input-mapping client: it holds one provider and asks it for the map when it wants one.
/// </summary>
// A stand-in for the Play Games shell's own input-mapping client, which exists only inside the shell on a PC: on
// the desktop nothing asks for the map, so the provider is only held until the processor's object goes away.
public static class InputMappingClient
{
    public static IInputMappingProvider? Provider { get; private set; }

    public static void SetInputMappingProvider(IInputMappingProvider provider) => Provider = provider;

    public static void ClearInputMappingProvider() => Provider = null;

    internal static void ResetForTests() => Provider = null;
}
