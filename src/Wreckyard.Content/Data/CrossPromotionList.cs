/*
 * Turns the banner's JSON file into a list of games in file order, checking each link and colour
 * as it goes. One bad entry throws and so fails the whole load, rather than being skipped.
 */
using System.Globalization;
using Wreckyard.Engine;

namespace Wreckyard.Content.Data;

/// <summary>One of our other games on the menu's cross-promotion banner.</summary>
public sealed record PromotedGame(string Title, string Link, string Event, Color Colour);

/// <summary>The games the banner cycles through (content/crosspromotion.json).</summary>
public static class CrossPromotionList
{
    public const string FileName = "crosspromotion.json";

    public static IReadOnlyList<PromotedGame> Load(string? contentFolder = null)
    {
        // An explicit folder wins over ContentFiles.Override, which in turn wins over the content
        // folder beside the binaries.
        var folder = contentFolder ?? ContentFiles.Folder;
        return JsonFields.Read(Path.Combine(folder, FileName), FileName, root =>
        {
            var games = new List<PromotedGame>();
            foreach (var g in root.Array("games", minLength: 1))
            {
                var link = g.String("link");
                // Being absolute is not enough: "mailto:someone" parses as an absolute address
                // too, so the scheme is checked as well.
                if (!Uri.TryCreate(link, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
                    throw g.Fail($"link \"{link}\" is not an absolute http or https address");
                var colour = g.String("colour");
                if (colour.Length != 7 || colour[0] != '#' || !int.TryParse(colour.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int rgb))
                    throw g.Fail($"colour \"{colour}\" is not a #RRGGBB colour");
                // Each channel is one byte of rgb scaled to 0..1: "#FF8000" gives 255, 128 and 0,
                // so about (1, 0.502, 0), with alpha fixed at opaque.
                games.Add(new PromotedGame(g.String("title"), link, g.String("event"),
                    new Color(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f, 1f)));
            }
            return games;
        });
    }
}
