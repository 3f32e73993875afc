using Engine;

namespace Game.Ui;

/// <summary>One link of a text: its number, where its shown form lies in the processed text, and its hit boxes.</summary>
public sealed class HrefInfo
{
    public int id;

    /// <summary>First and last character of the shown link, both symbols included, in the processed text; -1 until a text places it.</summary>
    public int startIndex = -1;
    public int endIndex = -1;
    public string name = "";
    public readonly List<Rect> boxes = [];
}
