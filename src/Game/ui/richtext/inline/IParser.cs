using System.Text;
using System.Text.RegularExpressions;

namespace Game.Ui;

/// <summary>A parser of the bracketed tags of inline sprite texts; <see cref="Hot"/> counts the tags it took.</summary>
public interface IParser
{
    int Hot { get; set; }

    /// <summary>Appends what replaces the tag and says whether it took it.</summary>
    bool ParsetContent(InlineText text, StringBuilder builder, Match match, int matchIndex);
}
