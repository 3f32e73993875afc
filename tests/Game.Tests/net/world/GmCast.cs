using System.Globalization;
using System.Numerics;

namespace Game.Tests.Net.World;

/// <summary>
/// The server's GM console for the developers' tools: the player's <c>RunGmCommand(text)</c> with "$setpos 0 X Y Z"
/// (or "$setpos 0 X Z") places the player, on the generated ground when Y is 0, and "$speed 0 V" keeps its run speed.
/// Any other text, and numbers that do not read, are logged and left unanswered.
/// </summary>
public sealed class GmCast : IWorldCast
{
    public string Name => "gm";

    /// <summary>The commands received, in order.</summary>
    public List<string> Commands { get; } = new();

    /// <summary>Where each answered "$setpos" put the player.</summary>
    public List<Vector3> Placed { get; } = new();

    private bool m_listening;

    public void Enter(WorldScript world)
    {
        if (m_listening) return;
        m_listening = true;
        world.On("RunGmCommand", c => Answer(world, c.Text(0) ?? ""));
    }

    private void Answer(WorldScript world, string command)
    {
        Commands.Add(command);
        var words = command.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var numbers = new float[Math.Max(0, words.Length - 2)];
        bool read = words.Length >= 3;
        for (int i = 0; read && i < numbers.Length; i++)
            read = float.TryParse(words[i + 2], NumberStyles.Float, CultureInfo.InvariantCulture, out numbers[i]) && float.IsFinite(numbers[i]);
        switch (words.FirstOrDefault())
        {
            case "$setpos" when read && numbers.Length is 2 or 3:
                var pos = numbers.Length == 3 ? new Vector3(numbers[0], numbers[1], numbers[2]) : new Vector3(numbers[0], 0, numbers[1]);
                if (pos.Y == 0) pos.Y = world.GroundAt(pos.X, pos.Z);
                world.Send(world.Traffic.SetPosAndDir(world.PlayerId, pos, Vector3.Zero));
                Placed.Add(pos);
                world.Log(FormattableString.Invariant($"gm: {command} placed the player at ({pos.X:0.#}, {pos.Y:0.#}, {pos.Z:0.#})"));
                break;
            case "$speed" when read && numbers.Length == 1 && numbers[0] > 0:
                // Kept as the server's speed of the player; the client has set its view's own already, and a property
                // update would make the player's view again.
                world.PlayerSpeed = numbers[0];
                world.Log(FormattableString.Invariant($"gm: {command}: the player runs at {numbers[0]}"));
                break;
            default:
                world.Log($"gm: \"{command}\" is not a command this console answers");
                break;
        }
    }
}
