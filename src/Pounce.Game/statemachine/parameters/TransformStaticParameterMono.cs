/*
 * Closes the generic static parameter base over a nullable Transform.
 */
using Pounce.Engine;

namespace GameLogic;

public class TransformStaticParameterMono : StaticParameterMonoBase<Transform?>;
