using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace AssetPipeline;

/// <summary>Builds SVG documents (our own drawings plus Noto emoji bodies) and renders them to RGBA PNGs.</summary>
public sealed partial class Svg
{
    public const string NotoVersion = "1.2.9";
    readonly Context ctx;
    readonly Dictionary<string, JsonElement> icons = new();
    readonly Dictionary<string, string> aliases = new();
    readonly string work;
    readonly string convert;
    readonly Dictionary<string, string> env;
    int embeds;

    public Svg(Context ctx)
    {
        this.ctx = ctx;
        work = ctx.WorkDir("pictures");
        convert = Shell.ImageMagick("convert");
        var noto = Npm.Package(ctx, "@iconify-json/noto", NotoVersion);
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(noto, "icons.json")));
        foreach (var p in doc.RootElement.GetProperty("icons").EnumerateObject()) icons[p.Name] = p.Value.Clone();
        if (doc.RootElement.TryGetProperty("aliases", out var al))
            foreach (var p in al.EnumerateObject()) aliases[p.Name] = p.Value.GetProperty("parent").GetString()!;

        // Text is drawn with our own fonts only, found through a private fontconfig setup, so the machine's
        // other fonts can never change a picture.
        var fonts = Directory.CreateDirectory(Path.Combine(work, "fonts")).FullName;
        File.Copy(Fonts.FredokaBold(ctx), Path.Combine(fonts, "Fredoka-Bold.ttf"), true);
        File.Copy(Fonts.FredokaSemiBold(ctx), Path.Combine(fonts, "Fredoka-SemiBold.ttf"), true);
        File.Copy(Fonts.AndikaBold(), Path.Combine(fonts, "Andika-Bold.ttf"), true);
        var conf = Path.Combine(work, "fonts.conf");
        File.WriteAllText(conf, $"""
            <?xml version="1.0"?>
            <!DOCTYPE fontconfig SYSTEM "fonts.dtd">
            <fontconfig>
              <dir>{fonts}</dir>
              <cachedir>{Path.Combine(work, "fc-cache")}</cachedir>
            </fontconfig>
            """);
        env = new() { ["FONTCONFIG_FILE"] = conf };
    }

    public static string F(double v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>A Noto emoji as a nested SVG at (x, y) with the given size; ids are made unique per use.</summary>
    public string Emoji(string name, double x, double y, double size, string extra = "")
    {
        while (!icons.ContainsKey(name) && aliases.TryGetValue(name, out var parent)) name = parent;
        if (!icons.TryGetValue(name, out var icon)) throw new KeyNotFoundException($"no Noto emoji \"{name}\"");
        var w = icon.TryGetProperty("width", out var wv) ? wv.GetInt32() : 128;
        var h = icon.TryGetProperty("height", out var hv) ? hv.GetInt32() : 128;
        var body = icon.GetProperty("body").GetString()!;
        var prefix = $"e{Interlocked.Increment(ref embeds)}_";
        body = IdRx().Replace(body, m => m.Groups[1].Value + prefix + m.Groups[2].Value);
        return $"<svg x=\"{F(x)}\" y=\"{F(y)}\" width=\"{F(size)}\" height=\"{F(size)}\" viewBox=\"0 0 {w} {h}\" {extra}>{body}</svg>";
    }

    [GeneratedRegex("""(id="|url\(#|href="#)([^")]+)""")]
    private static partial Regex IdRx();

    public static string Doc(double w, double h, string body, double? vw = null, double? vh = null) =>
        $"<svg xmlns=\"http://www.w3.org/2000/svg\" xmlns:xlink=\"http://www.w3.org/1999/xlink\" width=\"{F(w)}\" height=\"{F(h)}\" viewBox=\"0 0 {F(vw ?? w)} {F(vh ?? h)}\">{body}</svg>";

    /// <summary>
    /// A soft drop shadow filter, the one used on every raised element so they all share a light. Its region is
    /// the canvas, not the element's box, which is empty for a straight line such as the minus sign.
    /// </summary>
    public static string ShadowFilter(string id, double blur, double dy, double opacity, string color = "#2b2d42") => $"""
        <filter id="{id}" filterUnits="userSpaceOnUse" x="-10%" y="-10%" width="120%" height="120%" color-interpolation-filters="sRGB">
          <feGaussianBlur in="SourceAlpha" stdDeviation="{F(blur)}"/>
          <feOffset dy="{F(dy)}" result="b"/>
          <feFlood flood-color="{color}" flood-opacity="{F(opacity)}"/>
          <feComposite in2="b" operator="in"/>
          <feMerge><feMergeNode/><feMergeNode in="SourceGraphic"/></feMerge>
        </filter>
        """;

    /// <summary>Renders an SVG document to assets/pictures/NAME.png at exactly w x h.</summary>
    public void Render(string name, string svg, int w, int h) => Write(name, svg, w, h, []);

    /// <summary>
    /// Renders large, trims the transparent margin and re-fits the content centred in a w x h box with the
    /// given margin, so emoji of different paddings fill their boxes alike.
    /// </summary>
    public void RenderFitted(string name, string svg, int w, int h, int margin, params string[] extraOps)
    {
        var fit = $"{w - 2 * margin}x{h - 2 * margin}";
        Write(name, svg, w * 3, h * 3,
            ["-trim", "+repage", "-filter", "Lanczos", "-resize", fit, "-gravity", "center", "-background", "none",
             "-extent", $"{w}x{h}", .. extraOps]);
    }

    /// <summary>Turns an already written picture into another one with ImageMagick operations.</summary>
    public void Derive(string from, string name, params string[] ops)
    {
        var src = ctx.Asset(Path.Combine("pictures", from + ".png"));
        Finish(src, name, ops);
    }

    void Write(string name, string svg, int w, int h, string[] ops)
    {
        var safe = name.Replace('/', '_');
        var svgFile = Path.Combine(work, safe + ".svg");
        var png = Path.Combine(work, safe + ".raw.png");
        File.WriteAllText(svgFile, svg);
        Shell.Run("rsvg-convert", ["-w", w.ToString(CultureInfo.InvariantCulture), "-h", h.ToString(CultureInfo.InvariantCulture),
            "-f", "png", "-o", png, svgFile], env: env);
        Finish(png, name, ops);
    }

    void Finish(string src, string name, string[] ops)
    {
        var outFile = ctx.Asset(Path.Combine("pictures", name + ".png"));
        Directory.CreateDirectory(Path.GetDirectoryName(outFile)!);
        // no time stamps or other text chunks: the same picture must give the same bytes on every run
        Shell.Run(convert, [src, .. ops, "-strip", "-define", "png:exclude-chunks=date,time",
            "+set", "date:create", "+set", "date:modify", "PNG32:" + outFile]);
    }
}
