namespace Vu.Qel;

/// <summary>The JSON models of package version information (kept for the game; the launcher does not read them).</summary>
public class UpdatePkgInfo
{
    /// <summary>The versions of a package and the newest of them.</summary>
    public class PkgVersionInfos
    {
        /// <summary>The newest version.</summary>
        public string? NewVersion;

        /// <summary>Every version.</summary>
        public List<VersionInfo> VersionInfos = [];
    }

    /// <summary>One version of a package.</summary>
    public class VersionInfo
    {
        /// <summary>The version.</summary>
        public string? Version;

        /// <summary>The bundle's name.</summary>
        public string? BundleName;

        /// <summary>Whether the version needs a new installation.</summary>
        public bool NeedReinstall;

        /// <summary>Whether the update is forced.</summary>
        public bool ForceUpdate;

        /// <summary>The bundle's MD5 digest.</summary>
        public string? Md5;

        /// <summary>The bundle's size in bytes.</summary>
        public int Size;

        /// <summary>The patches that lead to this version.</summary>
        public List<PatchInfo> PatchInfos = [];
    }

    /// <summary>A patch from an earlier version.</summary>
    public class PatchInfo
    {
        /// <summary>The version the patch applies to.</summary>
        public string? FromVersion;

        /// <summary>The patch's MD5 digest.</summary>
        public string? Md5;

        /// <summary>The patch's size in bytes.</summary>
        public int Size;
    }
}
