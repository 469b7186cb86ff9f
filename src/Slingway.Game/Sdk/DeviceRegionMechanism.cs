/*
 * Converts a three-letter country code into a two-letter one. The pairs sit in one string
 * constant, which is split into a dictionary when the type is initialized; lookups then read only
 * that dictionary. An instance adds just the delegate that reports the device's code.
 */
namespace Slingway.Game.Sdk;

/// <summary>
/// The device's country as an ISO 3166-1 alpha-2 code, converted from the alpha-3 code the device reports by a
/// fixed table; anything outside the table reads as "US".
/// </summary>
public sealed class DeviceRegionMechanism(Func<string?> alpha3)
{
    /// <summary>
    /// Tokens alternate alpha-3 and alpha-2. The space ending each piece keeps neighbouring pieces
    /// apart, and a single missing token would shift every pair after it.
    /// </summary>
    private const string Table =
        "AFG AF ALB AL ARE AE ARG AR ARM AM AUS AU AUT AT AZE AZ BEL BE BGD BD BGR BG BHR BH BIH BA BLR BY BLZ BZ " +
        "BOL BO BRA BR BRN BN CAN CA CHE CH CHL CL CHN CN COL CO CRI CR CZE CZ DEU DE DNK DK DOM DO DZA DZ ECU EC " +
        "EGY EG ESP ES EST EE ETH ET FIN FI FRA FR FRO FO GBR GB GEO GE GRC GR GRL GL GTM GT HKG HK HND HN HRV HR " +
        "HUN HU IDN ID IND IN IRL IE IRN IR IRQ IQ ISL IS ISR IL ITA IT JAM JM JOR JO JPN JP KAZ KZ KEN KE KGZ KG " +
        "KHM KH KOR KR KWT KW LAO LA LBN LB LBY LY LIE LI LKA LK LTU LT LUX LU LVA LV MAC MO MAR MA MCO MC MDV MV " +
        "MEX MX MKD MK MLT MT MNE ME MNG MN MYS MY NGA NG NIC NI NLD NL NOR NO NPL NP NZL NZ OMN OM PAK PK PAN PA " +
        "PER PE PHL PH POL PL PRI PR PRT PT PRY PY QAT QA ROU RO RUS RU RWA RW SAU SA SCG CS SEN SN SGP SG SLV SV " +
        "SRB RS SVK SK SVN SI SWE SE SYR SY TAJ TJ THA TH TKM TM TTO TT TUN TN TUR TR TWN TW UKR UA URY UY USA US " +
        "UZB UZ VEN VE VNM VN YEM YE ZAF ZA ZWE ZW";

    private static readonly Dictionary<string, string> Codes = Build();

    public static int Count => Codes.Count;

    private static Dictionary<string, string> Build()
    {
        var parts = Table.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 0; i + 1 < parts.Length; i += 2) map[parts[i]] = parts[i + 1];
        return map;
    }

    /// <summary>
    /// Trims and upper-cases first, so " fra " finds "FRA" and gives "FR", while null or "XXX"
    /// gives "US".
    /// </summary>
    public static string ToAlpha2(string? alpha3) =>
        alpha3 is not null && Codes.TryGetValue(alpha3.Trim().ToUpperInvariant(), out var code) ? code : "US";

    /// <summary>
    /// Asks the delegate on each call; nothing is cached.
    /// </summary>
    public string GetDeviceLocalization() => ToAlpha2(alpha3());
}
