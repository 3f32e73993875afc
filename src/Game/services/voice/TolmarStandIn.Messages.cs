/*
 * Records, sends, fetches, transcribes and plays voice messages in managed code, behind the same
 * named entries a native library would export. RegisterMessages ties each entry name to its
 * handler. Upload, Download and SpeechToText check their input on the calling thread, return an
 * error code or 0 at once, and finish in a background task that goes through Ask and reports its
 * outcome with Queue. Recording needs a start before a stop, the path being held between the two.
 * Playback keeps one current sound, which CheckPlayback watches in order to report its end.
 * VoiceServiceFrame fixes the byte layout that Ask writes and reads.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Net.Sockets;
using System.Text;
using Engine;
using Brivo;

namespace Game.Services.Voice;

// Voice messages: recording a generated tone, uploads, downloads and speech to text through the voice service,
// and playback through the sound studio.
public sealed partial class TolmarStandIn
{
    /// <summary>The rate and pitch of the tone a recording holds.</summary>
    public const int ToneRate = 16000;
    public const double ToneHz = 440;

    /// <summary>The longest file the service takes.</summary>
    public const int MaxFileBytes = 4 << 20;

    /// <summary>
    /// Non-null from a start until the matching stop, which takes the path and clears it.
    /// </summary>
    private string? m_recordingPath;
    /// <summary>
    /// A Stopwatch timestamp, so changes to the system clock do not alter the measured length.
    /// </summary>
    private long m_recordingStart;
    private SoundHandle m_playing;
    private string m_playingPath = "";
    /// <summary>
    /// Counts plays; its remainder by 4 picks the event name, so plays use message1, message2,
    /// message3, message0 and the fifth is back at message1.
    /// </summary>
    private int m_plays;

    /// <summary>The voice service ("host:port"): the environment's TOLMAR_SERVER, else the "voice_server" setting, unless a test sets it.</summary>
    public string? ServerAddress { get; set; }

    /// <summary>How long a recording lasts when it is stopped at once (tests): null for the real time elapsed.</summary>
    public double? RecordSeconds { get; set; }

    /// <summary>
    /// Each name and delegate type has to agree with the binding, because TolmarNative.Resolve
    /// casts the entry it finds to the expected type and throws EntryPointNotFoundException when
    /// the cast gives null.
    /// </summary>
    private void RegisterMessages()
    {
        Entry<TolmarNative.Tolmar_StartRecording_fn>("Tolmar_StartRecording", (path, optimized) =>
        {
            Answer("Tolmar_StartRecording", path, optimized);
            m_recordingPath = TolmarNative.FromUtf8Z(path);
            m_recordingStart = Stopwatch.GetTimestamp();
            return string.IsNullOrEmpty(m_recordingPath) ? (int)ErrorNo.ParamNULL : 0;
        });
        Entry<TolmarNative.Tolmar_StopRecording_fn>("Tolmar_StopRecording", StopRecording);
        Entry<TolmarNative.Tolmar_UploadRecordedFile_fn>("Tolmar_UploadRecordedFile", Upload);
        Entry<TolmarNative.Tolmar_DownloadRecordedFile_fn>("Tolmar_DownloadRecordedFile", Download);
        Entry<TolmarNative.Tolmar_SpeechToText_fn>("Tolmar_SpeechToText", SpeechToText);
        Entry<TolmarNative.Tolmar_PlayRecordedFile_fn>("Tolmar_PlayRecordedFile", Play);
        Entry<TolmarNative.Tolmar_StopPlayFile_fn>("Tolmar_StopPlayFile", () =>
        {
            Answer("Tolmar_StopPlayFile");
            if (m_playing.IsValid) m_playing.Stop(SoundStop.Now);
            // With the handle cleared, CheckPlayback returns early, so a message stopped by
            // request queues no completion notice.
            m_playing = default;
            return 0;
        });
    }

    private int StopRecording()
    {
        Answer("Tolmar_StopRecording");
        // A stop without a start, or a second stop in a row, ends here with RecordingErr and
        // writes nothing.
        if (m_recordingPath is not { } path) return (int)ErrorNo.RecordingErr;
        m_recordingPath = null;
        // The length is held to 0.2 to 60 s: a stop after 0.05 s still gives 0.2 s, which is 3200
        // frames and a 6444-byte file.
        double seconds = Math.Clamp(RecordSeconds ?? Stopwatch.GetElapsedTime(m_recordingStart).TotalSeconds, 0.2, 60);
        try
        {
            // The folder must exist before the write; GetFullPath first gives a bare file name a
            // folder to take.
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            File.WriteAllBytes(path, ToneWav(seconds));
            Log.Info($"voice stand-in: no microphone here; recorded a {seconds:0.0} s tone into {Path.GetFileName(path)}");
            return 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"voice stand-in: the recording could not be written ({ex.GetType().Name})");
            return (int)ErrorNo.OpenFileErr;
        }
    }

    /// <summary>A mono 16-bit WAV of a falling-and-rising tone, faded in and out, <paramref name="seconds"/> long.</summary>
    public static byte[] ToneWav(double seconds)
    {
        // One second gives 16000 frames, so 44 header bytes and 32000 sample bytes make 32044.
        int frames = (int)(seconds * ToneRate);
        var wav = new byte[44 + frames * 2];
        var s = wav.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out the first 8 bytes of the file, hence 36 and not 44 plus the
        // samples.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + frames * 2);
        "WAVEfmt "u8.CopyTo(s[8..]);
        // The format block is 16 bytes long: PCM (1), one channel, sample rate, bytes per second,
        // bytes per frame, bits per sample. The last four must agree with ToneRate and the 16-bit
        // samples written below.
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], ToneRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], ToneRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], frames * 2);
        double phase = 0;
        for (int i = 0; i < frames; i++)
        {
            double t = (double)i / ToneRate;
            // The pitch swings three times a second between 330 and 550 Hz (440 less or plus a
            // quarter). The phase is summed step by step so the wave stays continuous while the
            // pitch changes.
            phase += 2 * Math.PI * ToneHz * (1 + 0.25 * Math.Sin(2 * Math.PI * 3 * t)) / ToneRate;
            // The fade covers 320 samples at each end: sample 0 is silent, sample 160 is at half
            // level, and from 320 the level is full until the closing 320.
            double fade = Math.Min(1, Math.Min(i, frames - i) / (0.02 * ToneRate));
            // The 0.4 keeps the peak near 13106 of 32767, so the cast to short cannot overflow.
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + 2 * i)..], (short)(Math.Sin(phase) * 0.4 * fade * short.MaxValue));
        }
        return wav;
    }

    private string? Server()
    {
        // Only a null ServerAddress falls through to the environment and the setting; an empty one
        // stops the search and yields null, which Ask treats as no service.
        var address = ServerAddress ?? (Environment.GetEnvironmentVariable("TOLMAR_SERVER") is { Length: > 0 } e ? e : BrivoSettings.Get("voice_server"));
        return string.IsNullOrEmpty(address) ? null : address;
    }

    /// <summary>
    /// A non-zero result means nothing was sent and no notice follows; 0 only means the request was
    /// started. The file is read whole before the return, so the next recording may overwrite it
    /// without changing this upload.
    /// </summary>
    private int Upload(byte[]? filePath, int timeout, int permanent)
    {
        Answer("Tolmar_UploadRecordedFile", filePath, timeout, permanent);
        var path = TolmarNative.FromUtf8Z(filePath) ?? "";
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"voice stand-in: the file to upload cannot be read ({ex.GetType().Name})");
            return (int)ErrorNo.OpenFileErr;
        }
        // Exactly 4194304 bytes still pass.
        if (bytes.Length > MaxFileBytes) return (int)ErrorNo.ParamInvalid;
        var server = Server();
        _ = Task.Run(async () =>
        {
            var (status, answer) = await Ask(server, VoiceServiceOp.Upload, bytes, timeout);
            var id = status == 0 ? Encoding.UTF8.GetString(answer) : "";
            if (status == 0) Log.Info($"voice stand-in: uploaded {Path.GetFileName(path)} as {id}");
            // Runs on a pool thread, for success and failure alike. The path is sent back either
            // way, the id only after a success.
            Queue(NoticeMessageType.MSG_ON_UPLOADFILE_COMPLETE, (int)(status == 0 ? CompleteCode.UploadRecordDone : CompleteCode.UploadRecordError), 0, path, Encoding.UTF8.GetBytes(id));
        });
        return 0;
    }

    private int Download(byte[]? fileId, byte[]? filePath, int timeout, int permanent)
    {
        Answer("Tolmar_DownloadRecordedFile", fileId, filePath, timeout, permanent);
        var id = TolmarNative.FromUtf8Z(fileId) ?? "";
        var path = TolmarNative.FromUtf8Z(filePath) ?? "";
        if (id.Length == 0 || path.Length == 0) return (int)ErrorNo.ParamNULL;
        var server = Server();
        _ = Task.Run(async () =>
        {
            var (status, answer) = await Ask(server, VoiceServiceOp.Download, Encoding.UTF8.GetBytes(id), timeout);
            // Stays an error unless both the request and the file write succeed.
            var code = CompleteCode.DownloadRecordError;
            if (status == 0)
            {
                try
                {
                    // Replaces an existing file but creates no folder; a missing one raises an
                    // IOException and is reported as DownloadRecordError.
                    File.WriteAllBytes(path, answer);
                    code = CompleteCode.DownloadRecordDone;
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    Log.Error($"voice stand-in: the downloaded file could not be written ({ex.GetType().Name})");
                }
            }
            Queue(NoticeMessageType.MSG_ON_DOWNFILE_COMPLETE, (int)code, 0, path, Encoding.UTF8.GetBytes(id));
        });
        return 0;
    }

    /// <summary>
    /// Only the file id goes to the service, so the file must have been uploaded first.
    /// </summary>
    private int SpeechToText(byte[]? fileId, int language, int timeout)
    {
        Answer("Tolmar_SpeechToText", fileId, language, timeout);
        var id = TolmarNative.FromUtf8Z(fileId) ?? "";
        var server = Server();
        _ = Task.Run(async () =>
        {
            var (status, answer) = await Ask(server, VoiceServiceOp.SpeechToText, Encoding.UTF8.GetBytes(id), timeout);
            // A timeout keeps its own code; other failures, such as NotFound or Unreachable,
            // become STTAPIErr.
            var code = status switch { 0 => CompleteCode.STTSucc, VoiceServiceStatus.TimedOut => CompleteCode.STTTimeout, _ => CompleteCode.STTAPIErr };
            // The text slot carries the file id here, where uploads and downloads put the path;
            // the transcript travels as the service's raw bytes.
            Queue(NoticeMessageType.MSG_ON_SPEECH_TO_TEXT, (int)code, 0, id, status == 0 ? answer : default);
        });
        return 0;
    }

    // One request to the voice service; a status of its own for a service that cannot be reached or answers late.
    private static async Task<(int Status, byte[] Answer)> Ask(string? server, VoiceServiceOp op, byte[] payload, int timeoutMs)
    {
        if (server == null)
        {
            Log.Warning("voice stand-in: no voice service is set (\"voice_server\"); the request fails");
            return (VoiceServiceStatus.Unreachable, []);
        }
        // One time limit covers connecting, sending and both reads together. A timeout of 0
        // becomes 100 ms; 10000 stays as it is.
        using var cts = new CancellationTokenSource(TimeSpan.FromMilliseconds(Math.Clamp(timeoutMs, 100, 120_000)));
        try
        {
            // Splitting at the last colon keeps the colons inside a bracketed IPv6 host; the
            // brackets are trimmed before connecting. An address without host or port number
            // counts as Unreachable.
            int colon = server.LastIndexOf(':');
            if (colon <= 0 || !int.TryParse(server.AsSpan(colon + 1), out var port)) return (VoiceServiceStatus.Unreachable, []);
            using var client = new TcpClient();
            await client.ConnectAsync(server[..colon].Trim('[', ']'), port, cts.Token);
            var stream = client.GetStream();
            await stream.WriteAsync(VoiceServiceFrame.Request(op, payload), cts.Token);
            var head = new byte[8];
            // A connection closed too early throws EndOfStreamException, an IOException, and so
            // ends as Unreachable.
            await stream.ReadExactlyAsync(head, cts.Token);
            int status = BinaryPrimitives.ReadInt32LittleEndian(head);
            int length = BinaryPrimitives.ReadInt32LittleEndian(head.AsSpan(4));
            // The length comes from the other side, so it is checked before an array of that size
            // is allocated.
            if (length < 0 || length > MaxFileBytes) return (VoiceServiceStatus.Malformed, []);
            var answer = new byte[length];
            await stream.ReadExactlyAsync(answer, cts.Token);
            return (status, answer);
        }
        catch (OperationCanceledException)
        {
            return (VoiceServiceStatus.TimedOut, []);
        }
        catch (Exception ex) when (ex is SocketException or IOException)
        {
            Log.Warning($"voice stand-in: the voice service at {server} cannot be reached ({ex.GetType().Name})");
            return (VoiceServiceStatus.Unreachable, []);
        }
    }

    private int Play(byte[]? filePath)
    {
        Answer("Tolmar_PlayRecordedFile", filePath);
        var path = TolmarNative.FromUtf8Z(filePath) ?? "";
        AudioClip clip;
        try
        {
            clip = AudioClip.Load(Path.GetFileName(path), File.ReadAllBytes(path));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"voice stand-in: the message to play cannot be read ({ex.GetType().Name}: {ex.Message})");
            return (int)ErrorNo.OpenFileErr;
        }
        var studio = Studio();
        if (studio == null) return (int)ErrorNo.SpeakerErr;
        // The message cut off here gets no completion notice, since its handle and path are
        // replaced below.
        if (m_playing.IsValid) m_playing.Stop(SoundStop.Now);
        // Each message is an event of its own, so one still fading out is not cut by the next.
        var eventPath = "event:/voice/message" + (++m_plays % 4);
        // The event has to be in the bank before CreateInstance is asked for its path.
        studio.AddBank("voice", [(new SoundEventInfo { Path = eventPath, Id = eventPath, Category = "voice", IsOneShot = true }, [clip])]);
        m_playing = studio.CreateInstance(eventPath);
        m_playingPath = path;
        m_playing.Start();
        Log.Info($"voice stand-in: playing {Path.GetFileName(path)} ({clip.Length:0.0} s)");
        return 0;
    }

    /// <summary>
    /// Prefers the sound manager's studio and falls back to the current one; null makes Play return
    /// SpeakerErr.
    /// </summary>
    private static SoundStudio? Studio()
    {
        if (Game.Audio.FMODManager.Instance is { } sounds) return sounds.Studio;
        try
        {
            return SoundStudio.Current;
        }
        catch (InvalidOperationException)
        {
            Log.Warning("voice stand-in: no sound studio runs here; the message is not played");
            return null;
        }
    }

    // A message that has played to its end is reported on the next poll.
    private void CheckPlayback()
    {
        if (!m_playing.IsValid || m_playing.State is SoundPlaybackState.Playing or SoundPlaybackState.Stopping) return;
        // Cleared before queueing, so one message is reported once however often this runs.
        m_playing = default;
        Queue(NoticeMessageType.MSG_ON_PLAYFILE_COMPLETE, (int)CompleteCode.PlayFileDone, 0, m_playingPath, default);
    }
}

/// <summary>The requests of the voice service.</summary>
public enum VoiceServiceOp : byte
{
    /// <summary>
    /// These numbers are the first byte of a request, so changing one breaks the exchange with the
    /// service.
    /// </summary>
    Upload = 1,
    Download = 2,
    SpeechToText = 3,
}

/// <summary>The answers' statuses besides 0 (done).</summary>
public static class VoiceServiceStatus
{
    public const int NotFound = 1;
    public const int Refused = 2;
    /// <summary>
    /// Ask produces the negative statuses itself; other values are passed on as the service sent
    /// them.
    /// </summary>
    public const int Unreachable = -1;
    public const int TimedOut = -2;
    public const int Malformed = -3;
}

/// <summary>
/// The voice service's frames: a request is the operation byte, the payload's length (32-bit little-endian) and the
/// payload; an answer is a status and a length (both 32-bit little-endian) and the answer's bytes.
/// </summary>
public static class VoiceServiceFrame
{
    /// <summary>
    /// A download of id "abc" gives 8 bytes: 2, then 3 0 0 0, then the three letters.
    /// </summary>
    public static byte[] Request(VoiceServiceOp op, ReadOnlySpan<byte> payload)
    {
        var frame = new byte[5 + payload.Length];
        frame[0] = (byte)op;
        BinaryPrimitives.WriteInt32LittleEndian(frame.AsSpan(1), payload.Length);
        payload.CopyTo(frame.AsSpan(5));
        return frame;
    }

    /// <summary>
    /// Ask reads this layout back: 8 bytes of head first, then as many bytes as the head's second
    /// number says.
    /// </summary>
    public static byte[] Answer(int status, ReadOnlySpan<byte> answer)
    {
        var frame = new byte[8 + answer.Length];
        BinaryPrimitives.WriteInt32LittleEndian(frame, status);
        BinaryPrimitives.WriteInt32LittleEndian(frame.AsSpan(4), answer.Length);
        answer.CopyTo(frame.AsSpan(8));
        return frame;
    }
}
