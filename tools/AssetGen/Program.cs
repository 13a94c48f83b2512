using Tovarin.AssetGen;

// Usage, from the repository root: dotnet run --project tools/AssetGen [-- --sheet [SKIN] | --texts | --ui | --package-icons]
// With no arguments every generated resource under assets/ (all but the fonts) and docs/skins.png is made
// again from scratch; "--sheet" only redraws the contact sheet, optionally for one skin.
if (args.Length > 0 && args[0] == "--sheet")
{
    ContactSheet.Generate(args.Length > 1 ? args[1] : null);
    return;
}
if (args.Length > 0 && args[0] == "--texts")
{
    // Only the string table and the path file, and their part of the listing: no voices needed.
    Texts.Generate();
    Readme.RewriteStringTable();
    return;
}
if (args.Length > 0 && args[0] == "--ui")
{
    // Only the icons and the interface pictures, drawn over the ones there; the listing is left as it is.
    Icons.Generate();
    Ui.Generate();
    return;
}
if (args.Length > 0 && args[0] == "--package-icons")
{
    // Only the packages' icons under tools/package/ (the desktop's icon theme and the Windows .ico).
    PackageIcons.Generate();
    return;
}
// The translated string tables beside the English one are written by hand: LocalizedConfig stays.
foreach (var folder in new[] { "Texture", "Sound", "Config" })
{
    var path = Path.Combine(Paths.Assets, folder);
    if (Directory.Exists(path)) Directory.Delete(path, true);
}
Skins.Generate();
Icons.Generate();
Ui.Generate();
Fx.Generate();
Sounds.Generate();
Texts.Generate();
Readme.Generate();
ContactSheet.Generate();
PackageIcons.Generate();
Console.WriteLine($"{Manifest.Sprites.Count} sprites, {Manifest.Sounds.Count} sounds, {Manifest.Files} files, {Manifest.Bytes / 1024} KiB");
