using System.Text.Json;

namespace Engine;

/// <summary>The "format":"kind/major" check of our JSON files: another kind or an unknown major is refused.</summary>
public static class FormatCheck
{
    public static bool IsSupported(JsonElement root, string kind, int major, out string error)
    {
        error = "";
        if (JsonValues.GetString(root, "format") is not { } text)
        {
            error = $"no \"format\" (expected \"{kind}/{major}\")";
            return false;
        }
        int slash = text.IndexOf('/');
        if (slash < 0 || text[..slash] != kind || !int.TryParse(text[(slash + 1)..], out int m) || m != major)
        {
            error = $"format \"{text}\" is not supported (expected \"{kind}/{major}\")";
            return false;
        }
        return true;
    }
}
