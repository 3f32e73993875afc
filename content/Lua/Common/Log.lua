-- Script logging through the host's log facade (the forms with arguments always write).
local DebugZeph = CS.DebugZeph
local Log = {}

function Log.Info(format, ...)
    DebugZeph.LogFormat(format, ...)
end

function Log.Warning(format, ...)
    DebugZeph.LogWarningFormat(format, ...)
end

function Log.Error(format, ...)
    DebugZeph.LogError(format, ...)
end

return Log
