namespace Brivo;

/// <summary>Puts the SDK layer's process-wide objects back to their first-use state (tests that start the client again).</summary>
internal static class SdkState
{
    internal static void ResetForTests()
    {
        IBrivo.ResetForTests();
        BrivoCommon.ResetForTests();
        BrivoQueueManager.ResetForTests();
        BrivoSorrelManager.ResetForTests();
        QueueService.ResetForTests();
        Hollin.ResetForTests();
        Quisp.ResetForTests();
        BrivoDNS.ResetForTests();
        CastrelObjectHost.ResetForTests();
        CastrelObjectManager.ResetForTests();
        BrivoNative.Module = new Game.Services.Sdk.DesktopBrivoNative();
    }
}
