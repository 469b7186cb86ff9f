using Slingway.Engine.UI;

namespace Slingway.Game.Core.Utilities;

/// <summary>A switchable canvas group.</summary>
public sealed class ConditionalCanvasGroup : ConditionalProperty<CanvasGroup?>
{
}
