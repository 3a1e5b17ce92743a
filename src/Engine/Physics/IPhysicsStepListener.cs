namespace Engine;

/// <summary>
/// Code that must act on every physics step whether or not its behaviour is enabled (a parked
/// vehicle's suspension still carries it). Called after the world has taken in this frame's
/// changes and before it steps; forces added here act in this very step.
/// </summary>
public interface IPhysicsStepListener
{
    void OnPhysicsStep(float dt);
}
