using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;

namespace Tavo.StudioServer.Dashboard;

/// <summary>
/// Builds a page's markup; every text that is not markup goes through <see cref="Text"/>, which escapes
/// it for both element content and quoted attributes (nicknames are player input).
/// </summary>
internal sealed class Html
{
    private readonly StringBuilder _sb = new(16 * 1024);

    /// <summary>Markup written as it is: only for literals of this program, never for data.</summary>
    public Html Raw(string markup)
    {
        _sb.Append(markup);
        return this;
    }

    public Html Text(string? text)
    {
        _sb.Append(HtmlEncoder.Default.Encode(text ?? string.Empty));
        return this;
    }

    public Html Number(double value, string format = "0.##")
    {
        _sb.Append(value.ToString(format, CultureInfo.InvariantCulture));
        return this;
    }

    public override string ToString() => _sb.ToString();

    public static string Escape(string? text) => HtmlEncoder.Default.Encode(text ?? string.Empty);

    public static string N(double value, string format = "0.##") => value.ToString(format, CultureInfo.InvariantCulture);
}
