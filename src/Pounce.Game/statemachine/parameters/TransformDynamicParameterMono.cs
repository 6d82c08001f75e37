/*
 * Holds a run-time transform reference, and subclasses may compute it instead; resetting an
 * already empty one still notifies.
 */
using Pounce.Engine;

namespace GameLogic;

public class TransformDynamicParameterMono : DynamicParameterMonoBase<Transform?>;
