/*
 * Holds a run-time bool, looked up by this class and name; a reset stores false.
 */
namespace GameLogic;

public class BoolDynamicParameterMono : DynamicParameterMonoBase<bool>;
