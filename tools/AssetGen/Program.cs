using Tovarin.AssetGen;

// Usage: dotnet run --project tools/AssetGen [-- --sheet [SKIN]]
// With no arguments every resource under assets/ and docs/skins.png is generated again.
if (args.Length > 0 && args[0] == "--sheet")
{
    ContactSheet.Generate(args.Length > 1 ? args[1] : null);
    return;
}
Skins.Generate();
ContactSheet.Generate();
Console.WriteLine($"{Manifest.Files} files, {Manifest.Bytes / 1024} KiB");
