namespace Game.Ui;

/// <summary>What the rich texts' patterns share: player text is read under a time-out.</summary>
internal static class RichTextPatterns
{
    public const int TimeoutMilliseconds = 250;
    public static readonly TimeSpan Timeout = TimeSpan.FromMilliseconds(TimeoutMilliseconds);
}
