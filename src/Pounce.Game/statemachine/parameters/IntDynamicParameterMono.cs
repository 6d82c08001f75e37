/*
 * Holds a run-time int; a reset to 0 notifies only if it was nonzero.
 */
namespace GameLogic;

public class IntDynamicParameterMono : DynamicParameterMonoBase<int>;
