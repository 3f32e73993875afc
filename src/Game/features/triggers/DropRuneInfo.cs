namespace Game.Features;

/// <summary>A rune group the rune panel offers: its id and its rune ids in display order (the list compared by identity).</summary>
public readonly record struct DropRuneInfo(int GroupId, List<int>? RuneList);
