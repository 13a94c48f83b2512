namespace Tovarin.Engine.Scene;

/// <summary>
/// Said by a component that has every-frame steps (<see cref="Component.OnFirstFrame"/>, <see cref="Component.OnUpdate"/>
/// or <see cref="Component.OnFixedUpdate"/>): the world runs those steps only for components that say so, and the rest
/// cost a frame nothing.
/// </summary>
public interface IStepsEachFrame;
