/*
 * Carries no data; fixed-step routines resume after each physics step.
 */
namespace FourSides.Engine;

public sealed class WaitFixedStep : WaitInstruction { internal WaitFixedStep() { } }
