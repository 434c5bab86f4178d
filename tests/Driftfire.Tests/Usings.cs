global using System.Numerics;
global using Driftfire.Runtime;
global using Xunit;
