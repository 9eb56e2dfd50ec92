using System.Buffers.Binary;
using System.Security.Cryptography;
using Vu.Tools.LutGen;

// Writes SinLut.bin, TanLut.bin and AcosLut.bin (205887 little-endian 64-bit raws each) into the
// folder given as the first argument, by default the simulation's table folder of this checkout.
// Run from the repository root:  dotnet run --project tools/LutGen -c Release
string folder = args.Length > 0 ? args[0] : Path.Combine("src", "Simulation", "math", "Tables");
if (!Directory.Exists(folder))
{
    Console.Error.WriteLine($"Output folder not found: {Path.GetFullPath(folder)}");
    return 1;
}

foreach (var (name, table) in new[]
         {
             ("SinLut", TableRule.Sine()),
             ("TanLut", TableRule.Tangent()),
             ("AcosLut", TableRule.ArcCosine()),
         })
{
    byte[] bytes = new byte[table.Length * sizeof(long)];
    for (int k = 0; k < table.Length; k++)
        BinaryPrimitives.WriteInt64LittleEndian(bytes.AsSpan(k * sizeof(long)), table[k]);
    string path = Path.Combine(folder, name + ".bin");
    File.WriteAllBytes(path, bytes);
    Console.WriteLine($"{name}: {table.Length} entries, sha256 {Convert.ToHexStringLower(SHA256.HashData(bytes))} -> {path}");
}
return 0;
