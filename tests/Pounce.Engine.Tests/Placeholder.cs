namespace Pounce.Engine.Tests;
