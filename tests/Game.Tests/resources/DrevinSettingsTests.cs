/*
 * Feeds small JSON texts to the credentials parser and checks which values it accepts and which
 * inputs make it throw.
 */
using System.Text;
using System.Text.Json;
using Game.Resources;

namespace Game.Tests.Resources;

/// <summary>The update service's packaged settings: read through the shared JSON reader, damage is a JSON fault.</summary>
public class DrevinSettingsTests
{
    /// <summary>
    /// A quoted number is no id and a bare number is no key: each falls back to 0 or empty, as
    /// missing fields do.
    /// </summary>
    [Theory]
    [InlineData("{\"gameid\":1001,\"gamekey\":\"k\"}", 1001L, "k")]
    [InlineData("{\"gameid\":\"1001\",\"gamekey\":7}", 0L, "")]
    [InlineData("{}", 0L, "")]
    public void TheIdAndKeyAreReadByKind(string json, long id, string key) =>
        Assert.Equal((id, key), DrevinGlobalDefine.ParseCredentials(Encoding.UTF8.GetBytes(json)));

    /// <summary>
    /// Each escape is half of a surrogate pair, in a value and in a property name.
    /// </summary>
    [Theory]
    [InlineData("{\"gameid\":1,\"gamekey\":\"\\ud800\"}")]
    [InlineData("{\"\\udc00\":1}")]
    public void UndecodableTextIsAJsonFault(string json) =>
        Assert.Throws<JsonException>(() => DrevinGlobalDefine.ParseCredentials(Encoding.UTF8.GetBytes(json)));
}
