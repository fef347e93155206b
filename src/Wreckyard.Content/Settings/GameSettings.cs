using System.Text.Json;
using System.Text.RegularExpressions;
using Wreckyard.Game;

namespace Wreckyard.Content;

/// <summary>
/// The build's address settings (content/settings.json): the app's store identifier, the maker's list
/// of games and the maker's social page. A missing or bad entry is reported, naming the file and the
/// field, and left empty; the game copes with an empty address.
/// </summary>
public sealed partial class GameSettings
{
    public const string FileName = "settings.json";

    /// <summary>The app's store identifier, e.g. "com.wreckyard.game".</summary>
    public string PackageName { get; private set; } = "";

    /// <summary>The address of the maker's list of games.</summary>
    public string MoreAppsUrl { get; private set; } = "";

    /// <summary>The address of the maker's social page.</summary>
    public string SocialPageUrl { get; private set; } = "";

    /// <summary>The store's app-details page; the rate links add the app's identifier as "id".</summary>
    public string StorePageUrl { get; private set; } = "";

    /// <summary>The privacy policy and the terms the consent dialog links to.</summary>
    public string PrivacyPolicyUrl { get; private set; } = "";
    public string TermsUrl { get; private set; } = "";

    /// <summary>The settings file shipped next to the game: content/settings.json in the output folder.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", FileName);

    /// <summary>Reads the settings file; every problem is reported to <paramref name="warn"/> and never thrown.</summary>
    public static GameSettings Load(string path, Action<string>? warn = null)
    {
        warn ??= static s => Wreckyard.Engine.Debug.LogWarning(s);
        var settings = new GameSettings();

        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            warn($"Settings file '{path}' could not be read ({e.Message}); the fields packageName, moreAppsUrl and "
                 + "socialPageUrl stay empty, so rate, more-games and social links open nothing.");
            return settings;
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            warn($"Settings file '{path}' is not valid JSON (line {e.LineNumber + 1}, position {e.BytePositionInLine + 1}: {e.Message}); "
                 + "the fields packageName, moreAppsUrl and socialPageUrl stay empty.");
            return settings;
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                warn($"Settings file '{path}' must hold a JSON object; the fields packageName, moreAppsUrl and socialPageUrl stay empty.");
                return settings;
            }
            JsonElement root = document.RootElement;
            settings.PackageName = Read(root, path, "packageName", IsPackageName, "a store identifier such as com.maker.game", warn);
            settings.MoreAppsUrl = Read(root, path, "moreAppsUrl", IsWebAddress, "an absolute http or https address", warn);
            settings.SocialPageUrl = Read(root, path, "socialPageUrl", IsWebAddress, "an absolute http or https address", warn);
            settings.StorePageUrl = Read(root, path, "storePageUrl", IsWebAddress, "an absolute http or https address", warn, required: false);
            settings.PrivacyPolicyUrl = Read(root, path, "privacyPolicyUrl", IsWebAddress, "an absolute http or https address", warn, required: false);
            settings.TermsUrl = Read(root, path, "termsUrl", IsWebAddress, "an absolute http or https address", warn, required: false);
        }
        return settings;
    }

    /// <summary>Loads <paramref name="path"/> (default: the shipped file) and sets <see cref="Constant"/>'s address fields.</summary>
    public static GameSettings LoadAndApply(string? path = null, Action<string>? warn = null)
    {
        GameSettings settings = Load(path ?? DefaultPath, warn);
        settings.ApplyToConstant();
        return settings;
    }

    /// <summary>Sets the address fields of <see cref="Constant"/>.</summary>
    public void ApplyToConstant()
    {
        Constant.Package_Name = PackageName;
        Constant.More_App_URL = MoreAppsUrl;
        Constant.Fb_App_URL = SocialPageUrl;
        Constant.Store_Page_URL = StorePageUrl;
        Constant.Privacy_Policy_URL = PrivacyPolicyUrl;
        Constant.Terms_URL = TermsUrl;
    }

    // An optional address that is absent stays empty without a word: its link says so when pressed.
    private static string Read(JsonElement root, string path, string field, Func<string, bool> valid, string expected, Action<string> warn, bool required = true)
    {
        if (!root.TryGetProperty(field, out JsonElement value))
        {
            if (!required) return "";
            warn($"Settings file '{path}': field '{field}' is missing; it stays empty.");
            return "";
        }
        if (value.ValueKind != JsonValueKind.String)
        {
            warn($"Settings file '{path}': field '{field}' must be a string ({expected}), not {value.ValueKind}; it stays empty.");
            return "";
        }
        string text = value.GetString()!.Trim();
        if (!valid(text))
        {
            warn($"Settings file '{path}': field '{field}' is \"{text}\", which is not {expected}; it stays empty.");
            return "";
        }
        return text;
    }

    private static bool IsPackageName(string s) => PackageNamePattern().IsMatch(s);

    private static bool IsWebAddress(string s) =>
        Uri.TryCreate(s, UriKind.Absolute, out Uri? uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp);

    // Store identifiers are dotted names of at least two parts, each starting with a letter.
    [GeneratedRegex(@"^[A-Za-z][A-Za-z0-9_]*(\.[A-Za-z][A-Za-z0-9_]*)+$")]
    private static partial Regex PackageNamePattern();
}
