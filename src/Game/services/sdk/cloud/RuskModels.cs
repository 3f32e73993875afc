/*
 * Defines the request and response shapes of the translation actions. Callers fill a request and
 * pass it to RuskClient, whose Parse has JsonSerializer fill the matching response. ToMap lays a
 * model out as flat name and value pairs through the AbstractModel helpers, nested models
 * extending the prefix. With the serializer's default options, JSON names match property names by
 * exact case, so renaming a response property breaks reading, while the ToMap keys are separate
 * literals that must be changed alongside. No model checks its values, and each member is
 * nullable, null meaning unset.
 */
using VarnelCloud.Common;

namespace VarnelCloud.Rusk.V20180321.Models;

/// <summary>
/// One text to translate. VarnelTranslation sends Source "auto" and ProjectId 0 and leaves
/// UntranslatedText null.
/// </summary>
public sealed class TextTranslateRequest : AbstractModel
{
    public string? SourceText { get; set; }

    public string? Source { get; set; }

    public string? Target { get; set; }

    /// <summary>
    /// Nullable so that an explicit 0, as VarnelTranslation sets, stays distinct from unset.
    /// </summary>
    public long? ProjectId { get; set; }

    public string? UntranslatedText { get; set; }

    /// <summary>
    /// The prefix is joined straight onto each name, so it must bring its own separator: "Item."
    /// gives "Item.SourceText", "Item" would give "ItemSourceText".
    /// </summary>
    public override void ToMap(Dictionary<string, string> map, string prefix)
    {
        SetParamSimple(map, prefix + "SourceText", SourceText);
        SetParamSimple(map, prefix + "Source", Source);
        SetParamSimple(map, prefix + "Target", Target);
        SetParamSimple(map, prefix + "ProjectId", ProjectId);
        SetParamSimple(map, prefix + "UntranslatedText", UntranslatedText);
    }
}

public sealed class TextTranslateResponse : AbstractModel
{
    /// <summary>
    /// Null when the answer lacks it; VarnelTranslation then returns an empty text rather than an
    /// error.
    /// </summary>
    public string? TargetText { get; set; }

    public string? Source { get; set; }

    public string? Target { get; set; }

    /// <summary>
    /// Each of the response types here carries this member inside "Response", beside the result.
    /// </summary>
    public string? RequestId { get; set; }

    /// <summary>
    /// Not used when an answer is read, which goes through JsonSerializer; this works the other
    /// way, from the object to flat pairs.
    /// </summary>
    public override void ToMap(Dictionary<string, string> map, string prefix)
    {
        SetParamSimple(map, prefix + "TargetText", TargetText);
        SetParamSimple(map, prefix + "Source", Source);
        SetParamSimple(map, prefix + "Target", Target);
        SetParamSimple(map, prefix + "RequestId", RequestId);
    }
}

/// <summary>
/// Several texts in one call, sharing one Source and one Target. Unlike the single-text request it
/// has no UntranslatedText.
/// </summary>
public sealed class TextTranslateBatchRequest : AbstractModel
{
    public string? Source { get; set; }

    public string? Target { get; set; }

    public long? ProjectId { get; set; }

    public List<string>? SourceTextList { get; set; }

    public override void ToMap(Dictionary<string, string> map, string prefix)
    {
        SetParamSimple(map, prefix + "Source", Source);
        SetParamSimple(map, prefix + "Target", Target);
        SetParamSimple(map, prefix + "ProjectId", ProjectId);
        // The dot is part of the prefix handed over, so whatever the helper adds per element comes
        // after "SourceTextList.". A list of models needs SetParamArrayObj instead, as in
        // ImageRecord.
        SetParamArraySimple(map, prefix + "SourceTextList.", SourceTextList);
    }
}

public sealed class TextTranslateBatchResponse : AbstractModel
{
    public string? Source { get; set; }

    public string? Target { get; set; }

    /// <summary>
    /// Nothing here ties its length to SourceTextList, so code that pairs the two by position
    /// should compare the counts first, and allow for null.
    /// </summary>
    public List<string>? TargetTextList { get; set; }

    public string? RequestId { get; set; }

    public override void ToMap(Dictionary<string, string> map, string prefix)
    {
        SetParamSimple(map, prefix + "Source", Source);
        SetParamSimple(map, prefix + "Target", Target);
        SetParamArraySimple(map, prefix + "TargetTextList.", TargetTextList);
        SetParamSimple(map, prefix + "RequestId", RequestId);
    }
}

/// <summary>
/// Takes a text without Source or Target; the answer comes back in LanguageDetectResponse.Lang.
/// </summary>
public sealed class LanguageDetectRequest : AbstractModel
{
    public string? Text { get; set; }

    public long? ProjectId { get; set; }

    public override void ToMap(Dictionary<string, string> map, string prefix)
    {
        SetParamSimple(map, prefix + "Text", Text);
        SetParamSimple(map, prefix + "ProjectId", ProjectId);
    }
}

public sealed class LanguageDetectResponse : AbstractModel
{
    public string? Lang { get; set; }

    public string? RequestId { get; set; }

    public override void ToMap(Dictionary<string, string> map, string prefix)
    {
        SetParamSimple(map, prefix + "Lang", Lang);
        SetParamSimple(map, prefix + "RequestId", RequestId);
    }
}

/// <summary>
/// One request of a speech session. The model keeps no counter or session of its own, so the caller
/// sets SessionUuid, Seq and IsEnd on each request.
/// </summary>
public sealed class SpeechTranslateRequest : AbstractModel
{
    public string? SessionUuid { get; set; }

    public string? Source { get; set; }

    public string? Target { get; set; }

    public long? AudioFormat { get; set; }

    public long? Seq { get; set; }

    /// <summary>
    /// A number, not a bool, and null is not the same as 0, so set it explicitly where the
    /// difference matters.
    /// </summary>
    public long? IsEnd { get; set; }

    /// <summary>
    /// A string, so binary audio has to be turned into text before it is assigned; no encoding is
    /// done here.
    /// </summary>
    public string? Data { get; set; }

    public long? ProjectId { get; set; }

    public string? Mode { get; set; }

    public long? TransType { get; set; }

    public override void ToMap(Dictionary<string, string> map, string prefix)
    {
        SetParamSimple(map, prefix + "SessionUuid", SessionUuid);
        SetParamSimple(map, prefix + "Source", Source);
        SetParamSimple(map, prefix + "Target", Target);
        SetParamSimple(map, prefix + "AudioFormat", AudioFormat);
        SetParamSimple(map, prefix + "Seq", Seq);
        SetParamSimple(map, prefix + "IsEnd", IsEnd);
        SetParamSimple(map, prefix + "Data", Data);
        SetParamSimple(map, prefix + "ProjectId", ProjectId);
        SetParamSimple(map, prefix + "Mode", Mode);
        SetParamSimple(map, prefix + "TransType", TransType);
    }
}

/// <summary>
/// SessionUuid and Seq appear here under the same names as in the request, which lets a caller
/// compare an answer with what it sent.
/// </summary>
public sealed class SpeechTranslateResponse : AbstractModel
{
    public string? SessionUuid { get; set; }

    /// <summary>
    /// Kept as the raw number from the service; no enum or check stands between it and the caller.
    /// </summary>
    public long? RecognizeStatus { get; set; }

    public string? SourceText { get; set; }

    public string? TargetText { get; set; }

    public long? Seq { get; set; }

    public string? Source { get; set; }

    public string? Target { get; set; }

    public long? VadSeq { get; set; }

    public string? RequestId { get; set; }

    public override void ToMap(Dictionary<string, string> map, string prefix)
    {
        SetParamSimple(map, prefix + "SessionUuid", SessionUuid);
        SetParamSimple(map, prefix + "RecognizeStatus", RecognizeStatus);
        SetParamSimple(map, prefix + "SourceText", SourceText);
        SetParamSimple(map, prefix + "TargetText", TargetText);
        SetParamSimple(map, prefix + "Seq", Seq);
        SetParamSimple(map, prefix + "Source", Source);
        SetParamSimple(map, prefix + "Target", Target);
        SetParamSimple(map, prefix + "VadSeq", VadSeq);
        SetParamSimple(map, prefix + "RequestId", RequestId);
    }
}

/// <summary>
/// Like the speech request, carries its content in Data as a string that the caller has already
/// encoded.
/// </summary>
public sealed class ImageTranslateRequest : AbstractModel
{
    public string? SessionUuid { get; set; }

    public string? Scene { get; set; }

    public string? Data { get; set; }

    public string? Source { get; set; }

    public string? Target { get; set; }

    public long? ProjectId { get; set; }

    public override void ToMap(Dictionary<string, string> map, string prefix)
    {
        SetParamSimple(map, prefix + "SessionUuid", SessionUuid);
        SetParamSimple(map, prefix + "Scene", Scene);
        SetParamSimple(map, prefix + "Data", Data);
        SetParamSimple(map, prefix + "Source", Source);
        SetParamSimple(map, prefix + "Target", Target);
        SetParamSimple(map, prefix + "ProjectId", ProjectId);
    }
}

public sealed class ImageTranslateResponse : AbstractModel
{
    public string? SessionUuid { get; set; }

    public string? Source { get; set; }

    public string? Target { get; set; }

    /// <summary>
    /// The translated pieces lie two levels down, at ImageRecord.Value, and either level can be
    /// null, so test both before looping.
    /// </summary>
    public ImageRecord? ImageRecord { get; set; }

    public string? RequestId { get; set; }

    public override void ToMap(Dictionary<string, string> map, string prefix)
    {
        SetParamSimple(map, prefix + "SessionUuid", SessionUuid);
        SetParamSimple(map, prefix + "Source", Source);
        SetParamSimple(map, prefix + "Target", Target);
        // Passes on a longer prefix: from "" the nested model gets "ImageRecord.", and its own
        // ToMap then hands "ImageRecord.Value." to the array helper.
        SetParamObj(map, prefix + "ImageRecord.", ImageRecord);
        SetParamSimple(map, prefix + "RequestId", RequestId);
    }
}

/// <summary>
/// A wrapper around one list, needed because the JSON has an object at this level; flattening it
/// away would leave the items unread.
/// </summary>
public sealed class ImageRecord : AbstractModel
{
    public List<ItemValue>? Value { get; set; }

    public override void ToMap(Dictionary<string, string> map, string prefix)
    {
        SetParamArrayObj(map, prefix + "Value.", Value);
    }
}

/// <summary>
/// One entry of ImageRecord.Value, holding a piece of source text together with its translation.
/// </summary>
public sealed class ItemValue : AbstractModel
{
    public string? SourceText { get; set; }

    public string? TargetText { get; set; }

    public long? X { get; set; }

    public long? Y { get; set; }

    public long? W { get; set; }

    public long? H { get; set; }

    public override void ToMap(Dictionary<string, string> map, string prefix)
    {
        SetParamSimple(map, prefix + "SourceText", SourceText);
        SetParamSimple(map, prefix + "TargetText", TargetText);
        SetParamSimple(map, prefix + "X", X);
        SetParamSimple(map, prefix + "Y", Y);
        SetParamSimple(map, prefix + "W", W);
        SetParamSimple(map, prefix + "H", H);
    }
}

/// <summary>
/// Offers both Url and Data and enforces no choice between them; whatever the caller sets is what
/// the model holds.
/// </summary>
public sealed class FileTranslateRequest : AbstractModel
{
    public string? Source { get; set; }

    public string? Target { get; set; }

    public string? DocumentType { get; set; }

    public long? SourceType { get; set; }

    public string? Url { get; set; }

    public string? BasicDocumentType { get; set; }

    public string? CallbackUrl { get; set; }

    public string? Data { get; set; }

    public override void ToMap(Dictionary<string, string> map, string prefix)
    {
        SetParamSimple(map, prefix + "Source", Source);
        SetParamSimple(map, prefix + "Target", Target);
        SetParamSimple(map, prefix + "DocumentType", DocumentType);
        SetParamSimple(map, prefix + "SourceType", SourceType);
        SetParamSimple(map, prefix + "Url", Url);
        SetParamSimple(map, prefix + "BasicDocumentType", BasicDocumentType);
        SetParamSimple(map, prefix + "CallbackUrl", CallbackUrl);
        SetParamSimple(map, prefix + "Data", Data);
    }
}

public sealed class FileTranslateResponse : AbstractModel
{
    /// <summary>
    /// The Task model declared below, not the .NET one. In FileTranslateRequest the same name,
    /// Data, is a plain string.
    /// </summary>
    public Task? Data { get; set; }

    public string? RequestId { get; set; }

    public override void ToMap(Dictionary<string, string> map, string prefix)
    {
        // As a nested model it is written under "Data.", so Task.ToMap produces "Data.TaskId" and
        // no plain "Data" key.
        SetParamObj(map, prefix + "Data.", Data);
        SetParamSimple(map, prefix + "RequestId", RequestId);
    }
}

/// <summary>
/// Shares its name with System.Threading.Tasks.Task, so code importing both namespaces must qualify
/// the non-generic name, and inside this namespace plain Task means this model.
/// </summary>
public sealed class Task : AbstractModel
{
    public string? TaskId { get; set; }

    public override void ToMap(Dictionary<string, string> map, string prefix)
    {
        SetParamSimple(map, prefix + "TaskId", TaskId);
    }
}

/// <summary>
/// Asks about a file translation already begun; TaskId is the value returned in
/// FileTranslateResponse.Data.TaskId.
/// </summary>
public sealed class GetFileTranslateRequest : AbstractModel
{
    public string? TaskId { get; set; }

    public override void ToMap(Dictionary<string, string> map, string prefix)
    {
        SetParamSimple(map, prefix + "TaskId", TaskId);
    }
}

public sealed class GetFileTranslateResponse : AbstractModel
{
    /// <summary>
    /// Null when the answer has no "Data", so check it before reading Status or FileData.
    /// </summary>
    public GetFileTranslateData? Data { get; set; }

    public string? RequestId { get; set; }

    public override void ToMap(Dictionary<string, string> map, string prefix)
    {
        SetParamObj(map, prefix + "Data.", Data);
        SetParamSimple(map, prefix + "RequestId", RequestId);
    }
}

/// <summary>
/// The state of one file translation. Each answer is a snapshot: the object does not refresh
/// itself, so a later state needs another GetFileTranslate call.
/// </summary>
public sealed class GetFileTranslateData : AbstractModel
{
    public string? TaskId { get; set; }

    /// <summary>
    /// Free text from the service, not mapped to an enum, so comparisons must use its exact
    /// spelling.
    /// </summary>
    public string? Status { get; set; }

    public string? FileData { get; set; }

    public string? Message { get; set; }

    public long? Progress { get; set; }

    /// <summary>
    /// Called with the prefix "Data." from GetFileTranslateResponse, this gives keys such as
    /// "Data.Status" and "Data.Progress".
    /// </summary>
    public override void ToMap(Dictionary<string, string> map, string prefix)
    {
        SetParamSimple(map, prefix + "TaskId", TaskId);
        SetParamSimple(map, prefix + "Status", Status);
        SetParamSimple(map, prefix + "FileData", FileData);
        SetParamSimple(map, prefix + "Message", Message);
        SetParamSimple(map, prefix + "Progress", Progress);
    }
}
