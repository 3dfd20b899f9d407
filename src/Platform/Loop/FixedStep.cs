using System.Numerics;

namespace Platform.Loop;

/// <summary>
/// One step of the loop's fixed rate, with the pointer as it stands and every press and release since the
/// previous step, so a click in a frame without a step is not lost.
/// </summary>
/// <param name="Pointer">The pointer in window pixels, origin top left.</param>
/// <param name="PointerHeld">The primary button is held at this step.</param>
/// <param name="PointerWentDown">The button was pressed since the previous step.</param>
/// <param name="PointerWentUp">The button was released since the previous step.</param>
public readonly record struct FixedStep(float DeltaTime, Vector2 Pointer, bool PointerHeld, bool PointerWentDown, bool PointerWentUp);
