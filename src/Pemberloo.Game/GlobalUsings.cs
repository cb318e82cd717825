global using System.Collections;
global using System.Numerics;
global using Pemberloo.Engine;
global using Object = Pemberloo.Engine.Object;
global using Random = Pemberloo.Engine.Random;
global using Debug = Pemberloo.Engine.Debug;
