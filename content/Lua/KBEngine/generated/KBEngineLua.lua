-- Digests of the protocol and entity definitions this client was built against; regenerated with them.
return {
    serverProtocolMD5 = "sample-protocol-digest",
    serverEntitydefMD5 = "sample-entitydef-digest",
}
