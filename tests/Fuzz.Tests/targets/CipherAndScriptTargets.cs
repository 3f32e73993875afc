using System.Security.Cryptography;
using System.Text;
using Game.Util;
using Ravel;

namespace Fuzz.Tests.Targets;

/// <summary>The file cipher and the Lua chunk loader that compiles every script file the client reads.</summary>
public sealed class CipherAndScriptTargets : IFuzzTargets
{
    private const string KeyPhrase = "test-key-phrase";
    private const string IvPhrase = "test-iv-phrase";

    /// <summary>Held around every use of the process-wide pass phrases, which the cipher-settings target changes.</summary>
    internal static readonly object CipherLock = new();

    private static readonly string[] Scripts =
    [
        "return {}",
        "return { serverEntitydefMD5 = 'entitydef-digest', serverProtocolMD5 = 'protocol-digest' }",
        "local t = {} for i = 1, 3 do t[#t + 1] = i * 2 end return t",
        "local M = {}\nfunction M.f(a, ...) return a and select('#', ...) or 0.5e3 end\nreturn M",
        "local s = [[long\nstring]] .. \"esc\\n\\65\\u{48}\" -- comment\n--[==[ block ]==]\nreturn s:upper()",
        "goto done ::done:: local x <const> = 0x1p4 return x // 3, x % 2, ~x, x >> 1",
    ];

    private static IEnumerable<byte[]> ScriptCorpus()
    {
        lock (CipherLock) Encrypt.Configure(KeyPhrase, IvPhrase);
        var sources = Scripts.Select(s => Encoding.UTF8.GetBytes(s)).Concat(ContentFiles.All(".lua")).ToList();
        // First byte even: the file is plain; odd: enciphered, as a build with enciphered scripts ships them.
        foreach (var s in sources)
        {
            yield return [0, .. s];
            yield return [1, .. Encrypt.DoEncrypt(s)];
        }
    }

    public IEnumerable<FuzzTarget> Targets()
    {
        yield return new FuzzTarget("aes-cipher", () =>
        {
            lock (CipherLock)
            {
                Encrypt.Configure(KeyPhrase, IvPhrase);
                return Scripts.Select(s => Encrypt.DoEncrypt(Encoding.UTF8.GetBytes(s))).ToList();
            }
        }, input =>
        {
            lock (CipherLock)
            {
                Encrypt.Configure(KeyPhrase, IvPhrase);
                try
                {
                    Encrypt.Decrypt(input);
                }
                catch (CryptographicException) when (input.Length % 16 != 0)
                {
                }
                // Whatever is enciphered deciphers to itself and its zero padding.
                var back = Encrypt.Decrypt(Encrypt.DoEncrypt(input));
                if (!back.AsSpan(0, input.Length).SequenceEqual(input) || back.AsSpan(input.Length).ContainsAnyExcept((byte)0))
                    throw new InvalidOperationException("the cipher does not give back what it enciphered");
            }
        })
        { TestInputs = 8000 };

        yield return new FuzzTarget("lua-chunk", ScriptCorpus, () =>
        {
            var env = new LuaEnv();
            return new FuzzSession(input =>
            {
                if (input.Length == 0) return;
                byte[] bytes;
                try
                {
                    if (input[0] % 2 == 0) bytes = input[1..];
                    else
                        lock (CipherLock)
                        {
                            Encrypt.Configure(KeyPhrase, IvPhrase);
                            bytes = Encrypt.Decrypt(input[1..]);
                        }
                }
                catch (CryptographicException)
                {
                    return; // the loader's answer to a file that is not whole blocks: the script cannot be read
                }
                // Compiled only, as the loader does before anything runs; a script that does not compile is an
                // error value, not an exception.
                var L = env.L;
                var top = LuaDLL.lua_gettop(L);
                LuaEnv.LoadChunk(L, bytes, "@fuzz");
                LuaDLL.lua_settop(L, top);
            }, env.Dispose);
        })
        {
            TestInputs = 8000,
            Tokens = ["[["u8.ToArray(), "]]"u8.ToArray(), "--[=["u8.ToArray(), "\\u{7FFFFFFF}"u8.ToArray(), "\x1bLua"u8.ToArray(),
                "function"u8.ToArray(), "end"u8.ToArray(), "local"u8.ToArray(), "("u8.ToArray(), "{"u8.ToArray(), "goto"u8.ToArray(), "::"u8.ToArray()],
        };
    }
}
