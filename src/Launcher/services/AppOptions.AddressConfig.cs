namespace Vu.Qel.Main;

public partial class AppOptions
{
    /// <summary>One set of server addresses: the gateway root, the master server, the name mapping and the URL templates.</summary>
    public class AddressConfig
    {
        /// <summary>Whether the set is in use (Local picks the first enabled set).</summary>
        public bool Enable;

        /// <summary>The game API gateway root.</summary>
        public string AppServerApiRoot = LauncherBuildSettings.DevelopmentGatewayRoot;

        /// <summary>The master server: a host, or a host, ":" and a port.</summary>
        public string MasterServerAddress = LauncherBuildSettings.DevelopmentHost;

        /// <summary>Name mapping lines, each two names separated by "|".</summary>
        public List<string> AddressMapping = [];

        /// <summary>The version-information URL template ("{Env}", "{AppVariant}", "{BranchVariant}", "{BuildTargetName}").</summary>
        public string VersionInfoUrl = LauncherBuildSettings.DevelopmentVersionInfoUrl;

        /// <summary>The resource-root URL template (as <see cref="VersionInfoUrl"/>, and "{AppVersion}").</summary>
        public string ResServerRootUrl = LauncherBuildSettings.DevelopmentResServerRootUrl;

        /// <summary>
        /// The mapping as a new dictionary: each non-blank line split at "|" into a trimmed key and value; a later
        /// line replaces an earlier value of the same key; text after a second "|" is ignored.
        /// </summary>
        /// <exception cref="IndexOutOfRangeException">A non-blank line holds no "|".</exception>
        public Dictionary<string, string> GetAddressMapping()
        {
            var mapping = new Dictionary<string, string>(StringComparer.Ordinal);
            if (AddressMapping is null) return mapping;
            foreach (var line in AddressMapping)
            {
                if (string.IsNullOrWhiteSpace(line)) continue;
                var parts = line.Split('|');
                if (parts.Length < 2)
                    throw new IndexOutOfRangeException($"Address mapping line \"{line}\" holds no \"|\".");
                mapping[parts[0].Trim()] = parts[1].Trim();
            }
            return mapping;
        }
    }
}
