// The host draws with Raylib's byte colour; the engine's float colour is named in full where it is read.
global using Color = Raylib_cs.Color;
