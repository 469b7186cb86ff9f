/*
 * Lists four lifecycle states, from not initialized through initialized to deinitializing.
 */
namespace Slingway.Framework.Modules;

public enum CoreState
{
    NotInitialized,
    Initializing,
    Initialized,
    Deinitializing,
}
