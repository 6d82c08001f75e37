/*
 * Holds a float in a public field, so writing it raises no change event.
 */
namespace GameLogic;

public class FloatStaticParameterMono : StaticParameterMonoBase<float>;
