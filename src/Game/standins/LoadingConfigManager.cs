namespace Game.Standins;

/// <summary>Stands in for the boot-configuration readers the login client needs; values read as without a configuration unless set.</summary>
public sealed class LoadingConfigManager
{
    private static LoadingConfigManager? s_instance;

    public static LoadingConfigManager Instance => s_instance ??= new LoadingConfigManager();

    /// <summary>The boot configuration's <c>ClientType</c>.</summary>
    public int ClientType { get; set; }

    /// <summary>The boot configuration's <c>UseSDK</c>.</summary>
    public bool UseSdkFlag { get; set; }

    public string HasClientType() => ClientType.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public bool UseSDK() => UseSdkFlag;

    internal static void ResetForTests() => s_instance = null;
}
