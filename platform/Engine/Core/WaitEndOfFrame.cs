/*
 * Carries no data; `World.Step` resumes end-of-frame routines after rendering, before destruction.
 */
namespace FourSides.Engine;

public sealed class WaitEndOfFrame : WaitInstruction { internal WaitEndOfFrame() { } }
