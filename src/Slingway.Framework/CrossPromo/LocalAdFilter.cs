using Slingway.Framework.Logging;

namespace Slingway.Framework.CrossPromo;

/// <summary>
/// Offers a promoted game only when it is not installed here. A failing query counts as not installed, and so does
/// every game where the platform registers no query (the desktop cannot ask).
/// </summary>
public sealed class LocalAdFilter : IAdFilter
{
    private readonly Func<IInstalledGames?> installedGames;

    public LocalAdFilter(Func<IInstalledGames?> installedGames)
    {
        this.installedGames = installedGames ?? throw new ArgumentNullException(nameof(installedGames));
    }

    public void Initialize()
    {
    }

    public void Deinitialize()
    {
    }

    public bool CanShowAd(AdFilterArgs args)
    {
        if (string.IsNullOrEmpty(args?.bundleId))
            return true;
        try
        {
            return !(installedGames()?.IsInstalled(args.bundleId) ?? false);
        }
        catch (Exception e)
        {
            Log.WarningFormat("[CP] Installed-game query for {0} failed; treating it as not installed: {1}",
                args.bundleId, e.Message);
            return true;
        }
    }
}
