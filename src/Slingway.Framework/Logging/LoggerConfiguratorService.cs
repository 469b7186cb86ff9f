/*
 * Keeps one configuration node from the store installed in the logger between Initialize and
 * Deinitialize. Hold subscribes to the node and adds it; when its update event fires, the handler
 * takes it out and holds the node the store then returns. LoggerOutputConfig keeps the installed
 * instance because the logger matches by reference on removal.
 */
using Slingway.Framework.Modules;
using Slingway.Framework.Utility;

namespace Slingway.Framework.Logging;

/// <summary>Installs the stored "logger" node in the logger at framework start-up and follows its updates.</summary>
public sealed class LoggerConfiguratorService : ICoreService
{
    /// <summary>
    /// Called at each use, so constructing the service touches neither the store nor the logger.
    /// </summary>
    private readonly Func<ConfigurationStore> store;
    private readonly Func<Logger> logger;

    public LoggerConfiguratorService() : this(() => Core.Configuration, () => Log.Logger)
    {
    }

    public LoggerConfiguratorService(Func<ConfigurationStore> store, Func<Logger> logger)
    {
        this.store = store;
        this.logger = logger;
    }

    /// <summary>The node currently installed, or null.</summary>
    public LoggerConfiguratorConfigNode? LoggerOutputConfig { get; private set; }

    public void Initialize(Action<bool> done)
    {
        var node = store().GetNode<LoggerConfiguratorConfigNode>(LoggerConfiguratorConfigNode.NodeKey);
        Hold(node);
        done(true);
    }

    public void Deinitialize(Action done)
    {
        if (LoggerOutputConfig is { } node)
        {
            node.UpdatedExternally -= OnUpdatedExternally;
            logger().RemoveConfig(node);
            LoggerOutputConfig = null;
        }
        // Back to the value a new Logger starts with, even if no node was held.
        logger().AutogenerateCategories = true;
        done();
    }

    private void OnUpdatedExternally(ConfigNode replaced)
    {
        replaced.UpdatedExternally -= OnUpdatedExternally;
        // Removal comes before Hold because AddConfig refuses an instance that is still installed;
        // in between, the built-in output is back in service.
        if (LoggerOutputConfig is { } held)
            logger().RemoveConfig(held);
        LoggerOutputConfig = null;
        Hold(store().GetNode<LoggerConfiguratorConfigNode>(LoggerConfiguratorConfigNode.NodeKey));
    }

    private void Hold(LoggerConfiguratorConfigNode node)
    {
        LoggerOutputConfig = node;
        node.UpdatedExternally += OnUpdatedExternally;
        var target = logger();
        // Set before AddConfig, which may log warnings that are already filtered by this node's
        // categories.
        target.AutogenerateCategories = node.CurrentBuildFilterSettings.autogenerateCategories;
        target.AddConfig(node);
    }
}
