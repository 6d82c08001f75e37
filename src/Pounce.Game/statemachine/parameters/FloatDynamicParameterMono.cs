/*
 * Holds a run-time float; storing -0 over 0 counts as unchanged and raises nothing.
 */
namespace GameLogic;

public class FloatDynamicParameterMono : DynamicParameterMonoBase<float>;
