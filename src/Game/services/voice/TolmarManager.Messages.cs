/*
 * Runs a voice message through the engine: record to one fixed file, upload it, turn it into text,
 * download to another fixed file and play it. A starting method stores its callback in a single
 * slot and calls the engine; the matching completion method later empties that slot and calls out.
 * Script callers have their own slots, each a table and function pair. The upload-and-translate
 * queue is driven by the same notices: its head goes from Uploading to Translating, and the end of
 * one entry starts the next.
 */
using Engine;
using Ravel;

namespace Game.Services.Voice;

// Voice messages: recording, uploads, the upload-and-translate queue, speech to text, downloads, playback and reports.
public sealed partial class TolmarManager
{
    public int StartRecording()
    {
        if (!Ready) return (int)ErrorNo.NeedAuthKey;
        // Both callback sets are emptied before playback stops, so a playback or download notice
        // that arrives later finds nobody to call.
        ClearDownloadAndPlay();
        ClearDownloadAndPlayLua();
        TolmarEngine!.StopPlayFile();
        var result = TolmarEngine.StartRecording(mRecordingFilePath);
        recordStart = Now();
        Snapshot(true);
        return (int)result;
    }

    public int StopRecording()
    {
        if (!Ready) return (int)ErrorNo.NeedAuthKey;
        var result = TolmarEngine!.StopRecording();
        recordLength = Now() - recordStart;
        Snapshot(false);
        return (int)result;
    }

    /// <summary>
    /// Returns only whether the upload could be started, with 0 for accepted; the outcome arrives
    /// through OnUploadReccordFileComplete. There is one slot, so a new callback replaces one that
    /// is still waiting. Before the engine is ready the callback is neither stored nor called.
    /// </summary>
    public int UploadRecordedFile(CompleteCallback? callback)
    {
        if (!Ready) return (int)ErrorNo.NeedAuthKey;
        onUploadCompleteCallBack = callback;
        return (int)TolmarEngine!.UploadRecordedFile(mRecordingFilePath, timeOut);
    }

    public void UploadRecordedFileForLua(LuaTable? table, LuaFunction? function)
    {
        onUploadCompleteLuaTable = table;
        onUploadCompleteLuaFunc = function;
        int result = UploadRecordedFile(null);
        // The pair stays registered: the next upload notice still reaches it.
        if (result != 0) CallLua(table, function, result, "", "", (int)Math.Round(recordLength));
    }

    /// <summary>
    /// One notice serves the plain callback, the report callback, the script pair and then the
    /// queue head, in that order. Mind the argument order: the C# callbacks take the file id before
    /// the path, the script function takes the path before the id.
    /// </summary>
    public void OnUploadReccordFileComplete(CompleteCode code, string? filepath, string? fileid)
    {
        filepath ??= "";
        fileid ??= "";
        Take(ref onUploadCompleteCallBack)?.Invoke(code, fileid, filepath, "");
        Take(ref onUploadReportedVoiceCallBack)?.Invoke(code, fileid, filepath, "");
        var (table, function) = (onUploadCompleteLuaTable, onUploadCompleteLuaFunc);
        (onUploadCompleteLuaTable, onUploadCompleteLuaFunc) = (null, null);
        // The length is rounded up, so 2.2 is reported as 3 and any recording longer than zero as
        // at least 1.
        CallLua(table, function, (int)code, filepath, fileid, (int)Math.Ceiling(recordLength));
        // The code is not looked at: a failed upload still asks for the text of the id it returned.
        if (uploadList.Count > 0 && uploadList[0].state == State.Uploading)
        {
            var head = uploadList[0];
            head.fileID = fileid;
            // The state must change before SpeechToText is called: a refused start runs
            // OnSpeechToText at once, and that removes the head only when it is already
            // Translating.
            head.state = State.Translating;
            if (Ready) SpeechToText(fileid, null);
            else FailHead(head);
        }
    }

    // ---- speech to text ----

    public void SpeechToText(string? fileID, CompleteCallback? callback)
    {
        // When not ready, nothing is stored or called, which is why the queue checks Ready itself
        // and fails its head instead. A start the engine refuses is answered through
        // OnSpeechToText, so it reaches the callback the same way as a real notice.
        if (!Ready) return;
        onSpeechToTextCallBack = callback;
        if (TolmarEngine!.SpeechToText(fileID, Language.China, timeOut) != ErrorNo.Succ)
            OnSpeechToText(CompleteCode.Unknown, fileID, "");
    }

    public void SpeechToTextForLua(string? fileID, LuaTable? table, LuaFunction? function)
    {
        // The pair is stored before the start because a refused start answers before SpeechToText
        // returns.
        onSpeechToTextLuaTable = table;
        onSpeechToTextLuaFunc = function;
        SpeechToText(fileID, null);
    }

    public void OnSpeechToText(CompleteCode code, string? fileID, string? result)
    {
        fileID ??= "";
        result ??= "";
        // The text is the player's speech: only its length is logged.
        var shownId = fileID.Length <= 64 && fileID.All(char.IsAsciiLetterOrDigit) ? fileID : $"an id of {fileID.Length} characters";
        Log.Info($"voice: speech to text of {shownId} answered {(int)code} ({result.Length} characters)");
        Take(ref onSpeechToTextCallBack)?.Invoke(code, fileID, "", result);
        var (table, function) = (onSpeechToTextLuaTable, onSpeechToTextLuaFunc);
        (onSpeechToTextLuaTable, onSpeechToTextLuaFunc) = (null, null);
        CallLua(table, function, (int)code, fileID, result);
        // The head leaves the queue whatever the code is; the script learns from the code and the
        // text how it went. The finally block starts the next entry even when the script call
        // throws.
        if (uploadList.Count > 0 && uploadList[0].state == State.Translating)
        {
            var head = uploadList[0];
            DeleteFile(EntryFile(head.name));
            uploadList.RemoveAt(0);
            try
            {
                CallLua(head.callbackTable, head.callbackFunc, (int)code, fileID, result, head.name, head.length);
            }
            finally
            {
                StartNext();
            }
        }
    }

    // ---- the upload-and-translate queue ----

    public int UploadAndTranslateForLua(LuaTable? table, LuaFunction? function, string? name, int length)
    {
        name ??= "";
        // This stays the return value when the engine is not ready or the name is empty or
        // refused; those cases skip the queue and end in the failure call at the bottom.
        int result = (int)ErrorNo.NeedAuthKey;
        if (Ready && name.Length > 0)
        {
            if (!IsPlainName(name))
            {
                // The name becomes a file name in the voice folder: a folder part or a parent step is refused.
                Log.Error("voice: an upload-and-translate name that is not a plain file name was refused");
            }
            else
            {
                var file = EntryFile(name);
                // File.Move throws when the target exists, so an older file of this name has to go
                // first. Moving the recording gives the entry its own audio and frees the fixed
                // path for the next recording.
                DeleteFile(file);
                if (File.Exists(mRecordingFilePath)) File.Move(mRecordingFilePath, file);
                var state = State.Waiting;
                result = 0;
                // Only an empty queue sends its entry to the engine at once. With one entry
                // already uploading, a second is added as Waiting and 0 is returned, although its
                // upload starts only when StartNext reaches it.
                if (uploadList.Count == 0)
                {
                    result = (int)TolmarEngine!.UploadRecordedFile(file, timeOut);
                    state = State.Uploading;
                }
                if (result == 0)
                {
                    uploadList.Add(new UplaodData { name = name, length = length, state = state, callbackTable = table, callbackFunc = function });
                    return 0;
                }
            }
        }
        CallLua(table, function, (int)CompleteCode.UploadRecordError, "", "", name, length);
        return result;
    }

    /// <summary>
    /// The parent and current folder names need their own tests because GetFileName returns them
    /// unchanged. The final comparison catches what the platform adds, such as a drive prefix on
    /// Windows, where "C:a" gives "a" and is refused.
    /// </summary>
    private static bool IsPlainName(string name) =>
        name.IndexOfAny(['/', '\\', '\0']) < 0 && name != "." && name != ".." && System.IO.Path.GetFileName(name) == name;

    /// <summary>
    /// The path follows from the name alone, so queueing, uploading and deleting find the same file
    /// without the entry storing it.
    /// </summary>
    private string EntryFile(string name) => VoiceFolder() + "/" + name + ".data";

    /// <summary>
    /// Tries entries from the front until the engine accepts one. With three waiting, where the
    /// first is refused and the second accepted, the first script gets UploadRecordError, the
    /// second becomes the uploading head and the third keeps waiting. If the engine is not ready,
    /// the loop fails the entries one by one until the queue is empty.
    /// </summary>
    private void StartNext()
    {
        while (uploadList.Count > 0)
        {
            var head = uploadList[0];
            if (Ready && TolmarEngine!.UploadRecordedFile(EntryFile(head.name), timeOut) == ErrorNo.Succ)
            {
                head.state = State.Uploading;
                return;
            }
            uploadList.RemoveAt(0);
            CallLua(head.callbackTable, head.callbackFunc, (int)CompleteCode.UploadRecordError, "", "", head.name, head.length);
        }
    }

    // An entry that can no longer be transcribed ends with the queue's failure, so the queue does not stall.
    private void FailHead(UplaodData head)
    {
        uploadList.RemoveAt(0);
        try
        {
            CallLua(head.callbackTable, head.callbackFunc, (int)CompleteCode.UploadRecordError, "", "", head.name, head.length);
        }
        finally
        {
            StartNext();
        }
    }

    // ---- downloads and playback ----

    public int DownloadRecordedFile(string? fileID, CompleteCallback? callback)
    {
        if (!Ready) return (int)ErrorNo.NeedAuthKey;
        onDownloadCompleteCallBack = callback;
        var result = TolmarEngine!.DownloadRecordedFile(fileID, mDownloadFilePath, timeOut);
        // A refused start runs the callback before this method returns, and the error is returned
        // as well. When not ready, the return value is the only sign.
        if (result != ErrorNo.Succ) OnDownloadRecordFileComplete(CompleteCode.NetErr, "", fileID);
        return (int)result;
    }

    public void DownloadRecordedFileForLua(string? fileID, LuaTable? table, LuaFunction? function)
    {
        // The old pairs are cleared before the new one is stored, or the clearing would wipe it.
        // Playback stops first because the download writes to the file that playback reads.
        ClearDownloadAndPlayLua();
        if (Ready)
        {
            ClearDownloadAndPlay();
            TolmarEngine!.StopPlayFile();
        }
        onDownloadCompleteLuaTable = table;
        onDownloadCompleteLuaFunc = function;
        DownloadRecordedFile(fileID, null);
    }

    public void OnDownloadRecordFileComplete(CompleteCode code, string? filepath, string? fileid)
    {
        filepath ??= "";
        fileid ??= "";
        Take(ref onDownloadCompleteCallBack)?.Invoke(code, fileid, filepath, "");
        Take(ref onDownloadReportedVoiceCallBack)?.Invoke(code, fileid, filepath, "");
        var (table, function) = (onDownloadCompleteLuaTable, onDownloadCompleteLuaFunc);
        (onDownloadCompleteLuaTable, onDownloadCompleteLuaFunc) = (null, null);
        CallLua(table, function, (int)code, filepath, fileid);
    }

    public int PlayRecordedFile(CompleteCallback? callback)
    {
        if (!Ready) return (int)ErrorNo.NeedAuthKey;
        onPlayCompleteCallBack = callback;
        var result = TolmarEngine!.PlayRecordedFile(mDownloadFilePath);
        // A refused start ends through the same method as a finished playback, so the waiting
        // callbacks are still answered.
        if (result != ErrorNo.Succ) OnPlayRecordFilComplete(CompleteCode.NetErr, mDownloadFilePath);
        else Snapshot(true);
        return (int)result;
    }

    public int PlayRecordedFileForLua(LuaTable? table, LuaFunction? function)
    {
        onPlayCompleteLuaTable = table;
        onPlayCompleteLuaFunc = function;
        return PlayRecordedFile(null);
    }

    public void PlayVoiceForLua(string? fileID, LuaTable? table, LuaFunction? function)
    {
        // The pair is stored now but used only when playback ends or fails; the later
        // PlayRecordedFile(null) replaces just the plain callback and leaves this pair in place.
        onPlayCompleteLuaTable = table;
        onPlayCompleteLuaFunc = function;
        // Only a message that was downloaded is played: after a failed download the file holds an older message.
        int result = DownloadRecordedFile(fileID, (code, _, _, _) =>
        {
            if (code == CompleteCode.DownloadRecordDone) PlayRecordedFile(null);
            else OnPlayRecordFilComplete(CompleteCode.NetErr, mDownloadFilePath);
        });
        // Needed for the not-ready case, where the download callback never runs. After a refused
        // start that callback has already answered the script and emptied the pair.
        if (result != 0) OnPlayRecordFilComplete(CompleteCode.NetErr, mDownloadFilePath);
    }

    public void OnPlayRecordFilComplete(CompleteCode code, string? filepath)
    {
        filepath ??= "";
        Log.Info($"voice: playback of {System.IO.Path.GetFileName(filepath)} ended ({(int)code})");
        Take(ref onPlayCompleteCallBack)?.Invoke(code, "", filepath, "");
        var (table, function) = (onPlayCompleteLuaTable, onPlayCompleteLuaFunc);
        (onPlayCompleteLuaTable, onPlayCompleteLuaFunc) = (null, null);
        try
        {
            CallLua(table, function, (int)code, filepath);
        }
        finally
        {
            Snapshot(false);
        }
    }

    public int StopPlayFile()
    {
        if (!Ready) return (int)ErrorNo.NeedAuthKey;
        // Waiting callbacks are dropped, not answered. Only the plain ones go here;
        // StopPlayFileForLua clears the script pairs first.
        ClearDownloadAndPlay();
        return (int)TolmarEngine!.StopPlayFile();
    }

    public int StopPlayFileForLua()
    {
        ClearDownloadAndPlayLua();
        return StopPlayFile();
    }

    // ---- reports ----

    public void ReportPlayer(string? openId, string? info)
    {
        if (TolmarEngine == null)
        {
            Log.Warning("voice: a player report before the voice engine is set up is dropped");
            return;
        }
        reportedPlayer[0] = openId;
        TolmarEngine.ReportPlayer(reportedPlayer, 1, info);
    }

    public void ReportVoice(string? fileID)
    {
        if (!Ready) return;
        // The report has its own download and upload slots, so it does not replace the callbacks
        // of ordinary messages.
        onDownloadReportedVoiceCallBack = (code, _, _, _) =>
        {
            // The evidence is the message just downloaded; after a failed download the file holds another one.
            if (!Ready || code != CompleteCode.DownloadRecordDone) return;
            // Civil voice is switched on just for this upload; the callback is registered before
            // the upload starts and switches it off whatever the upload's code is.
            onUploadReportedVoiceCallBack = (_, _, _, _) => TolmarEngine?.EnableCivilVoice(false);
            if (TolmarEngine!.EnableCivilVoice(true) == 0) TolmarEngine.UploadRecordedFile(mDownloadFilePath, timeOut);
        };
        var result = TolmarEngine!.DownloadRecordedFile(fileID, mDownloadFilePath, timeOut);
        if (result != ErrorNo.Succ) OnDownloadRecordFileComplete(CompleteCode.NetErr, "", fileID);
    }

    public void OnReportPlayer(CompleteCode nCode, string? strInfo) =>
        Core.EventMgr.Instance.SendEvent(Core.EventDef.EVENT_REPORT_PLAYER_RESULT, [(int)nCode, strInfo ?? ""]);

    private void ClearDownloadAndPlay()
    {
        onDownloadCompleteCallBack = null;
        onPlayCompleteCallBack = null;
    }

    private void ClearDownloadAndPlayLua()
    {
        (onDownloadCompleteLuaTable, onDownloadCompleteLuaFunc) = (null, null);
        (onPlayCompleteLuaTable, onPlayCompleteLuaFunc) = (null, null);
    }

    /// <summary>
    /// Emptying the slot before the callback is invoked lets that callback register a new one
    /// without losing it, as when a finished download starts playback.
    /// </summary>
    private static CompleteCallback? Take(ref CompleteCallback? slot)
    {
        var taken = slot;
        slot = null;
        return taken;
    }

    /// <summary>
    /// A missing file is fine, and a locked or protected one is only logged; other exceptions reach
    /// the caller.
    /// </summary>
    private static void DeleteFile(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"voice: {System.IO.Path.GetFileName(path)} could not be deleted ({ex.GetType().Name})");
        }
    }
}
