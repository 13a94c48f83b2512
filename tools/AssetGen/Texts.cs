using System.Globalization;
using System.Text;

namespace Tovarin.AssetGen;

/// <summary>Writes the English string table (its entries are in Texts.Table.cs) and the path file.</summary>
internal static partial class Texts
{
    public static void Generate()
    {
        Manifest.WriteText("LocalizedConfig/Text/English.txt", EnglishFile());

        // paths in canvas units (origin lower left, y up)
        (float x, float y)[][] paths =
        [
            // From the main menu's gift button up the right edge, clear of the menu's buttons and title and inside the
            // canvas, to the coin of its points counter (not over the balance, which changes as they land): the daily
            // gift's coins fly this way.
            [(540, 190), (700, 190), (700, 260), (700, 1100), (700, 1280), (469, 1200)],
            [(80, 1180), (360, 860), (640, 1180)],
        ];
        var json = new StringBuilder("[\n");
        for (int p = 0; p < paths.Length; p++)
        {
            json.Append("  [\n");
            for (int i = 0; i < paths[p].Length; i++)
            {
                var (x, y) = paths[p][i];
                json.Append(string.Create(CultureInfo.InvariantCulture, $"    {{ \"x\": {x}, \"y\": {y}, \"z\": 0 }}"));
                json.Append(i < paths[p].Length - 1 ? ",\n" : "\n");
            }
            json.Append(p < paths.Length - 1 ? "  ],\n" : "  ]\n");
        }
        json.Append("]\n");
        Manifest.WriteText("Config/Road.json", json.ToString());
    }
}
