/*
 * Builds the JSON text of one level by hand in a single StringBuilder, with no serializer. Write
 * sets the order of the keys, and small helpers turn strings, number rows and tables into JSON
 * fragments that it joins. LevelFiles.Build calls it for each scene, and Program compares the
 * result with the file on disk character by character. A change to spacing, key order, line ends
 * or rounding therefore makes existing level files count as different.
 */
using System.Globalization;
using System.Text;
using Kerbside.Game.Levels;

namespace Kerbside.Tools.LevelGen;

/// <summary>A level as the loader reads it: one list entry a line, numbers to the centimetre.</summary>
public static class LevelWriter
{
    public static string Write(LevelData level)
    {
        var sb = new StringBuilder();
        sb.Append("{\n");
        Field(sb, "name", Text(level.Name));
        Field(sb, "task", Text(level.Task));
        Field(sb, "weather", Text(level.Weather));
        Field(sb, "sky", Text(level.Sky));
        Field(sb, "start", Numbers(level.Start));
        Field(sb, "bay", Numbers(level.Bay));
        sb.Append("  \"roads\": [");
        for (int i = 0; i < level.Roads.Length; i++)
        {
            var r = level.Roads[i];
            // The separator goes before each entry, so no comma trails the last one; an empty
            // array closes on its opening line.
            sb.Append(i == 0 ? "\n" : ",\n");
            sb.Append("    { \"width\": ").Append(Number(r.Width)).Append(", \"kerbs\": ").Append(r.Kerbs ? "true" : "false")
                .Append(", \"points\": ").Append(Table(r.Points)).Append(" }");
        }
        sb.Append(level.Roads.Length > 0 ? "\n  ],\n" : "],\n");
        List(sb, "buildings", level.Buildings);
        List(sb, "garages", level.Garages);
        List(sb, "trees", level.Trees);
        List(sb, "lamps", level.Lamps);
        List(sb, "cones", level.Cones);
        List(sb, "barriers", level.Barriers);
        List(sb, "fences", level.Fences);
        List(sb, "lines", level.Lines);
        List(sb, "parkedCars", level.ParkedCars);
        sb.Append("  \"traffic\": [");
        for (int i = 0; i < level.Traffic.Length; i++)
        {
            var t = level.Traffic[i];
            sb.Append(i == 0 ? "\n" : ",\n");
            sb.Append("    { \"speed\": ").Append(Number(t.Speed)).Append(", \"offset\": ").Append(Number(t.Offset))
                .Append(", \"pingPong\": ").Append(t.PingPong ? "true" : "false").Append(", \"colour\": ").Append(t.Colour)
                .Append(", \"path\": ").Append(Table(t.Path)).Append(" }");
        }
        sb.Append(level.Traffic.Length > 0 ? "\n  ],\n" : "],\n");
        List(sb, "snowBanks", level.SnowBanks);
        // Without terrain the key is left out altogether, not written as null.
        if (level.Terrain is { } t2)
        {
            sb.Append("  \"terrain\": { \"origin\": ").Append(Numbers(t2.Origin)).Append(", \"size\": ").Append(Number(t2.Size))
                .Append(", \"cell\": ").Append(Number(t2.Cell)).Append(", \"base\": ").Append(Number(t2.Base)).Append(",\n")
                .Append("    \"hills\": ").Append(Table(t2.Hills)).Append(",\n")
                .Append("    \"pads\": ").Append(Table(t2.Pads)).Append(" },\n");
        }
        // The route must stay last: everything before it ends in a comma, and only this array
        // closes without one.
        sb.Append("  \"route\": [");
        for (int i = 0; i < level.Route.Length; i++) sb.Append(i == 0 ? "\n    " : ",\n    ").Append(Numbers(level.Route[i]));
        sb.Append(level.Route.Length > 0 ? "\n  ]\n" : "]\n");
        sb.Append("}\n");
        return sb.ToString();
    }

    /// <summary>
    /// The value goes in as it is, so it must already be JSON, from Text or Numbers.
    /// </summary>
    static void Field(StringBuilder sb, string name, string value) => sb.Append("  \"").Append(name).Append("\": ").Append(value).Append(",\n");

    static void List(StringBuilder sb, string name, float[][] entries)
    {
        sb.Append("  \"").Append(name).Append("\": [");
        for (int i = 0; i < entries.Length; i++) sb.Append(i == 0 ? "\n    " : ",\n    ").Append(Numbers(entries[i]));
        sb.Append(entries.Length > 0 ? "\n  ],\n" : "],\n");
    }

    /// <summary>
    /// Backslashes are doubled first; the other way round, those added before quotes would be
    /// doubled too.
    /// </summary>
    static string Text(string s) => "\"" + s.Replace("\\", "\\\\").Replace("\"", "\\\"") + "\"";

    static string Table(float[][] rows) => "[" + string.Join(", ", rows.Select(Numbers)) + "]";

    static string Numbers(float[] n) => "[" + string.Join(", ", n.Select(Number)) + "]";

    public static string Number(float v)
    {
        // Halves go away from zero: 0.125 gives 0.13, where the default rounding would give 0.12.
        double r = Math.Round(v, 2, MidpointRounding.AwayFromZero);
        // Turns negative zero into plain zero: -0.004 rounds to -0, which could print as "-0".
        if (r == 0) r = 0;
        return r.ToString("0.##", CultureInfo.InvariantCulture);
    }
}
