namespace Game.Ui;

/// <summary>What the rich texts' patterns share: player text is read under a time-out.</summary>
internal static class RichTextPatterns
{
    public static readonly TimeSpan Timeout = TimeSpan.FromMilliseconds(250);
}
