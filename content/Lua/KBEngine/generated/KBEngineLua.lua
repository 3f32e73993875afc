-- The digests of the server's protocol and entity definitions this client was built against.
return {
    serverProtocolMD5 = "",
    serverEntitydefMD5 = "",
}
