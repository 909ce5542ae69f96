// Raylib and the engine share some type names. Across the backend a bare name is always the engine's type and
// Raylib's carries the prefix Rl, so a file never has to guess which one it holds.
global using RlColor = Raylib_cs.Color;
global using RlFont = Raylib_cs.Font;
global using RlImage = Raylib_cs.Image;
global using RlMaterial = Raylib_cs.Material;
global using RlMesh = Raylib_cs.Mesh;
global using RlMouseButton = Raylib_cs.MouseButton;
global using RlRay = Raylib_cs.Ray;
global using RlTransform = Raylib_cs.Transform;
global using Color = Skyburst.Engine.Rendering.Color;
global using Font = Skyburst.Engine.UI.Font;
global using Image = Skyburst.Engine.UI.Image;
global using Material = Skyburst.Engine.Rendering.Material;
global using Mesh = Skyburst.Engine.Rendering.Mesh;
global using MouseButton = Skyburst.Engine.Input.MouseButton;
global using Ray = Skyburst.Engine.Rendering.Ray;
global using Transform = Skyburst.Engine.Scene.Transform;
