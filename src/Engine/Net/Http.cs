namespace Engine;

/// <summary>HTTP requests of the calling thread's context; results complete at the main-thread drain.</summary>
public static class Http
{
    /// <summary>GETs <paramref name="url"/>; a transfer that takes longer than <paramref name="timeoutSeconds"/> fails as timed out.</summary>
    public static HttpOp Get(string url, float timeoutSeconds = 30f) =>
        EngineContext.Current.Http.Send(HttpMethod.Get, url, null, null, timeoutSeconds);

    /// <summary>POSTs URL-encoded form fields.</summary>
    public static HttpOp PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields, float timeoutSeconds = 30f) =>
        EngineContext.Current.Http.Send(HttpMethod.Post, url, new FormUrlEncodedContent(fields), null, timeoutSeconds);

    /// <summary>POSTs a raw body with a content type and extra headers.</summary>
    public static HttpOp PostRaw(string url, byte[] body, string contentType, IReadOnlyDictionary<string, string>? headers = null, float timeoutSeconds = 30f)
    {
        var content = new ByteArrayContent(body);
        content.Headers.TryAddWithoutValidation("Content-Type", contentType);
        return EngineContext.Current.Http.Send(HttpMethod.Post, url, content, headers, timeoutSeconds);
    }
}
