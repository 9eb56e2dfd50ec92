/*
 * Command-line front of PackageBuilder.Build: checks the argument count, loads an optional key and
 * builds one package version. Exit code 2 means wrong usage, 1 a reported failure, 0 success.
 */
using System.Security.Cryptography;
using Vu.Tools.PackageBuilder;

// PackageBuilder <source folder> <package folder> <package name> <version> [--key private-key.pem]
if (args.Length is not (4 or 6) || (args.Length == 6 && args[4] != "--key"))
{
    Console.Error.WriteLine("usage: PackageBuilder <source folder> <package folder> <package name> <version> [--key private-key.pem]");
    Console.Error.WriteLine("Without --key the development key signs (development servers and tests only).");
    return 2;
}
try
{
    // Stays null without --key, which makes Build sign with the development key; the
    // null-conditional import below then reads no file.
    using var key = args.Length == 6 ? ECDsa.Create() : null;
    key?.ImportFromPem(File.ReadAllText(args[5]));
    var built = PackageBuilder.Build(args[0], args[1], args[2], args[3], key);
    Console.WriteLine($"{built.Manifest.Package} {built.Manifest.Version}: {built.Manifest.Assets.Count} assets in {built.Folder}");
    return 0;
}
catch (Exception e) when (e is IOException or InvalidDataException or ArgumentException or CryptographicException or UnauthorizedAccessException)
{
    Console.Error.WriteLine("PackageBuilder: " + e.Message);
    return 1;
}
