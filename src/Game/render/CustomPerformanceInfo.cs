namespace Game.Render;

/// <summary>The part of a performance level the player may change through the scripts (and keep as custom settings).</summary>
public sealed class CustomPerformanceInfo
{
    public int ShaderLevel;
    public int ScreenAvatarMaxNum = 100;
    public int ScreenPetMaxNum = 50;
    public int OutlineMaxNum = 100;
    public int MSAAQuality;
    public int ShadowQuality;
    public int PcShadowQuality;
    public bool EnableDistanceShadowMask;
    public bool EnablePP;
    public bool EnableDOF;
    public bool EnableBlur;
    public bool EnableBloom;
    public bool EnableHDR;

    /// <summary>The custom settings text: shader level, avatar count, MSAA, then the five switches as 1 or 0.</summary>
    public string ToSettingsText() =>
        string.Join(",", ShaderLevel, ScreenAvatarMaxNum, MSAAQuality, Bit(EnablePP), Bit(EnableDOF), Bit(EnableBlur), Bit(EnableBloom), Bit(EnableHDR));

    private static int Bit(bool on) => on ? 1 : 0;

    /// <summary>
    /// Reads a custom settings text over the current values. A field that does not parse counts as 0 (a switch is
    /// on only for 1); a field the text lacks (a damaged text) keeps the level's value. Never throws.
    /// </summary>
    /// <returns>How many of the eight fields the text held.</returns>
    public int ReadSettingsText(string? text)
    {
        if (string.IsNullOrEmpty(text)) return 0;
        var parts = text.Split(',');
        int Field(int i, int current) =>
            i >= parts.Length ? current
            : int.TryParse(parts[i].Trim(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : 0;
        bool Switch(int i, bool current) => i >= parts.Length ? current : Field(i, 0) == 1;
        ShaderLevel = Field(0, ShaderLevel);
        ScreenAvatarMaxNum = Field(1, ScreenAvatarMaxNum);
        MSAAQuality = Field(2, MSAAQuality);
        EnablePP = Switch(3, EnablePP);
        EnableDOF = Switch(4, EnableDOF);
        EnableBlur = Switch(5, EnableBlur);
        EnableBloom = Switch(6, EnableBloom);
        EnableHDR = Switch(7, EnableHDR);
        return Math.Min(parts.Length, 8);
    }
}
