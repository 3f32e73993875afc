/*
 * Turns typed translation requests into calls to the cloud service and its JSON answers into typed
 * responses. Every action follows one path: the request and an action name go to the base class's
 * InternalRequest or InternalRequestSync, and the returned text goes through Parse. The action
 * name is a plain string, so it must be kept in step with the request and response types by hand.
 * The client adds no state of its own to what the base class holds.
 */
using System.Text.Json;
using VarnelCloud.Common;
using VarnelCloud.Common.Profile;
using VarnelCloud.Rusk.V20180321.Models;

namespace VarnelCloud.Rusk.V20180321;

/// <summary>The cloud machine-translation API, version 2018-03-21: seven actions, each asynchronous and blocking.</summary>
public sealed class RuskClient : AbstractClient
{
    public const string version = "2018-03-21";

    /// <summary>The service's host is a setting of the edition; the client's own default is empty.</summary>
    public const string endpoint = "";

    /// <summary>
    /// Uses the ClientProfile defaults: HmacSHA256, HTTPS, POST and a timeout of 60, with no
    /// endpoint set in the profile.
    /// </summary>
    public RuskClient(Credential credential, string? region) : this(credential, region, new ClientProfile()) { }

    public RuskClient(Credential credential, string? region, ClientProfile profile) : base(endpoint, version, credential, region, profile) { }

    /// <summary>
    /// Unwraps the outer "Response" object. Text that is the JSON literal null, or has no Response,
    /// raises VarnelCloudSDKException, so callers never receive null.
    /// </summary>
    internal static T Parse<T>(string json) where T : class
    {
        try
        {
            return JsonSerializer.Deserialize<JsonResponseModel<T>>(json)?.Response ?? throw new VarnelCloudSDKException("The API answer has no Response");
        }
        catch (JsonException ex)
        {
            // Only the message is carried over; the JsonException is not attached as an inner
            // exception.
            throw new VarnelCloudSDKException(ex.Message);
        }
    }

    /// <summary>
    /// Task is spelled with its namespace to keep it apart from the Task model that
    /// FileTranslateResponse.Data holds. Only starts the translation: the answer carries a TaskId,
    /// which GetFileTranslate takes to ask about the result.
    /// </summary>
    public async System.Threading.Tasks.Task<FileTranslateResponse> FileTranslate(FileTranslateRequest req) => Parse<FileTranslateResponse>(await InternalRequest(req, "FileTranslate").ConfigureAwait(false));

    /// <summary>
    /// The blocking forms call InternalRequestSync directly instead of waiting on the asynchronous
    /// method.
    /// </summary>
    public FileTranslateResponse FileTranslateSync(FileTranslateRequest req) => Parse<FileTranslateResponse>(InternalRequestSync(req, "FileTranslate"));

    public async System.Threading.Tasks.Task<GetFileTranslateResponse> GetFileTranslate(GetFileTranslateRequest req) => Parse<GetFileTranslateResponse>(await InternalRequest(req, "GetFileTranslate").ConfigureAwait(false));

    public GetFileTranslateResponse GetFileTranslateSync(GetFileTranslateRequest req) => Parse<GetFileTranslateResponse>(InternalRequestSync(req, "GetFileTranslate"));

    public async System.Threading.Tasks.Task<ImageTranslateResponse> ImageTranslate(ImageTranslateRequest req) => Parse<ImageTranslateResponse>(await InternalRequest(req, "ImageTranslate").ConfigureAwait(false));

    public ImageTranslateResponse ImageTranslateSync(ImageTranslateRequest req) => Parse<ImageTranslateResponse>(InternalRequestSync(req, "ImageTranslate"));

    public async System.Threading.Tasks.Task<LanguageDetectResponse> LanguageDetect(LanguageDetectRequest req) => Parse<LanguageDetectResponse>(await InternalRequest(req, "LanguageDetect").ConfigureAwait(false));

    public LanguageDetectResponse LanguageDetectSync(LanguageDetectRequest req) => Parse<LanguageDetectResponse>(InternalRequestSync(req, "LanguageDetect"));

    public async System.Threading.Tasks.Task<SpeechTranslateResponse> SpeechTranslate(SpeechTranslateRequest req) => Parse<SpeechTranslateResponse>(await InternalRequest(req, "SpeechTranslate").ConfigureAwait(false));

    public SpeechTranslateResponse SpeechTranslateSync(SpeechTranslateRequest req) => Parse<SpeechTranslateResponse>(InternalRequestSync(req, "SpeechTranslate"));

    public async System.Threading.Tasks.Task<TextTranslateResponse> TextTranslate(TextTranslateRequest req) => Parse<TextTranslateResponse>(await InternalRequest(req, "TextTranslate").ConfigureAwait(false));

    /// <summary>
    /// The one action VarnelTranslation uses; an exception thrown here becomes its "Translation
    /// Error: " text.
    /// </summary>
    public TextTranslateResponse TextTranslateSync(TextTranslateRequest req) => Parse<TextTranslateResponse>(InternalRequestSync(req, "TextTranslate"));

    public async System.Threading.Tasks.Task<TextTranslateBatchResponse> TextTranslateBatch(TextTranslateBatchRequest req) => Parse<TextTranslateBatchResponse>(await InternalRequest(req, "TextTranslateBatch").ConfigureAwait(false));

    public TextTranslateBatchResponse TextTranslateBatchSync(TextTranslateBatchRequest req) => Parse<TextTranslateBatchResponse>(InternalRequestSync(req, "TextTranslateBatch"));
}
