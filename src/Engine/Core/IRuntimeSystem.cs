namespace Kerbside.Engine.Core;

/// <summary>Points in the frame where engine parts (physics, UI, rendering) do their work.</summary>
public enum FrameStage
{
    /// <summary>Step 1: the host has written this frame's input.</summary>
    InputReady,
    /// <summary>Step 3 begins (time is running): before the first fixed step of the frame.</summary>
    PhysicsBegin,
    /// <summary>Inside step 3, once per fixed step after the physics-step behaviours: advance the world.</summary>
    PhysicsSimulate,
    /// <summary>Step 3 ends: the fixed steps of this frame are done.</summary>
    PhysicsDone,
    /// <summary>Step 7 begins: immediate-mode GUI set-up.</summary>
    BeforeGui,
    /// <summary>Step 7 ends: the GUI passes are done.</summary>
    AfterGui,
    /// <summary>Step 8: the view is complete; the host renders it.</summary>
    Render,
    /// <summary>Step 10, after destroys and before any scene load.</summary>
    EndOfFrame,
}

/// <summary>An engine part that runs at fixed points of the frame and hears scene loads.</summary>
public interface IRuntimeSystem
{
    void OnFrameStage(FrameStage stage);
    void OnSceneLoaded(Scene scene) { }
    void OnSceneUnloaded(Scene scene) { }
}
