namespace Pounce.Engine;
