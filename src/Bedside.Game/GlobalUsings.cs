// The game is written against its engine: the engine's namespaces are in scope everywhere. The
// game's own folders stay named in each file's usings, where the layering test reads them.
global using System;
global using System.Collections;
global using System.Collections.Generic;
global using System.Globalization;
global using System.Linq;
global using System.Numerics;
global using Bedside.Engine;
global using Bedside.Engine.Animation;
global using Bedside.Engine.Audio;
global using Bedside.Engine.Navigation;
global using Bedside.Engine.Particles;
global using Bedside.Engine.Physics;
global using Bedside.Engine.Rendering;
global using Bedside.Engine.Storage;
global using Bedside.Engine.UI;
