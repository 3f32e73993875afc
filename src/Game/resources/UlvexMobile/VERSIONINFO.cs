using System.Runtime.InteropServices;

namespace UlvexMobile;

[StructLayout(LayoutKind.Sequential)]
public struct PROGRAMMEVERSION
{
    public ushort MajorVersion_Number;
    public ushort MinorVersion_Number;
    public ushort Revision_Number;
}

[StructLayout(LayoutKind.Sequential)]
public struct DATAVERSION
{
    public ushort DataVersion;
}

[StructLayout(LayoutKind.Sequential)]
public struct APPVERSION
{
    public PROGRAMMEVERSION programmeVersion;
    public DATAVERSION dataVersion;
}

/// <summary>The version manager's answer to a version check; the layout the native side shares (32 bytes).</summary>
[StructLayout(LayoutKind.Sequential)]
public struct VERSIONINFO
{
    public byte isAppUpdating;
    public byte isNeedUpdating;
    public byte isForcedUpdating;
    public byte canGrayUpdate;
    public APPVERSION newAppVersion;
    public ulong needDownloadSize;
    public byte isAuditVersion;
    public byte isGrayVersion;
    public byte isNormalVersion;
}
