namespace Game.Util;

// The scripts' blocking text translation through the publisher's cloud.
public static partial class MyUtils
{
    public static string VarnelTranslationResult(string region, string target, string reqText) =>
        Game.Services.Sdk.VarnelTranslation.Translate(region, target, reqText);
}
