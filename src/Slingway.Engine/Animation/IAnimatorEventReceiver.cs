namespace Slingway.Engine.Animation;

/// <summary>Components on the animator's object implementing this receive every state event.</summary>
public interface IAnimatorEventReceiver
{
    void OnAnimatorEvent(AnimatorEvent e);
}
