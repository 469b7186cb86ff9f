/*
 * Turns the player's current world and chunk indexes into one progress event name and hands it to
 * ProgressEvents.
 */
using System.Globalization;
using Slingway.Game.Gameplay;
using Slingway.Game.Progression;
using Slingway.Game.Sdk;

namespace Slingway.Game.UI.Results;

/// <summary>The results screens' analytics.</summary>
public static class RewardEvents
{
    /// <summary>The reward-multiplier video succeeded: "world_{0}_level_{1}_checkpoint_{2}_upgr_currency".</summary>
    public static void RewardMultiplierByAd()
    {
        int world = WorldsConfigs.Instance.CurrentWorldIndex;
        // With no controller instance, the checkpoint is reported as 0.
        int chunk = LevelChunksController.Instance?.CurrentChunkIndex ?? 0;
        // The level slot is constant: world 2, chunk 3 gives
        // "world_2_level_0_checkpoint_3_upgr_currency".
        ProgressEvents.Report(string.Format(CultureInfo.InvariantCulture, "world_{0}_level_{1}_checkpoint_{2}_upgr_currency", world, 0, chunk));
    }
}
