/*
 * Holds the figures of one finished session and turns them into a single line of JSON. The caller
 * fills the properties first; ToJson then reads them and works out the frame rate through Fps.
 */
using System.Globalization;
using System.Text;

namespace Tavo;

/// <summary>The one JSON line <c>--summary</c> prints at exit; tools and tests read it.</summary>
public sealed class SessionSummary
{
    public int Frames { get; set; }

    /// <summary>Game time in seconds.</summary>
    public double Seconds { get; set; }

    public string Status { get; set; } = "None";

    public int LevelIndex { get; set; }

    public int Gold { get; set; }

    public int Won { get; set; }

    public int Lost { get; set; }

    /// <summary>Wall-clock seconds.</summary>
    public double Wall { get; set; }

    /// <summary>
    /// A zero Wall gives 0 here, since dividing by it would put infinity or NaN into the JSON. 600
    /// frames in 10 seconds give 60.
    /// </summary>
    public double Fps => Wall > 0 ? Frames / Wall : 0;

    /// <summary>
    /// The invariant culture keeps the decimal point a point, whatever the machine's language.
    /// Status is appended as it stands.
    /// </summary>
    public string ToJson()
    {
        var sb = new StringBuilder(160);
        sb.Append("{\"frames\":").Append(Frames.ToString(CultureInfo.InvariantCulture));
        // At most three decimals, trailing zeros dropped: 12.3456 prints as 12.346.
        sb.Append(",\"seconds\":").Append(Seconds.ToString("0.###", CultureInfo.InvariantCulture));
        sb.Append(",\"status\":\"").Append(Status).Append('"');
        sb.Append(",\"levelIndex\":").Append(LevelIndex.ToString(CultureInfo.InvariantCulture));
        sb.Append(",\"gold\":").Append(Gold.ToString(CultureInfo.InvariantCulture));
        sb.Append(",\"won\":").Append(Won.ToString(CultureInfo.InvariantCulture));
        sb.Append(",\"lost\":").Append(Lost.ToString(CultureInfo.InvariantCulture));
        sb.Append(",\"wall\":").Append(Wall.ToString("0.###", CultureInfo.InvariantCulture));
        sb.Append(",\"fps\":").Append(Fps.ToString("0.#", CultureInfo.InvariantCulture));
        sb.Append('}');
        return sb.ToString();
    }
}
