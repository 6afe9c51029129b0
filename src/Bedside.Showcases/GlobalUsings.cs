// A showcase builds its scene from the game's own pieces, from every corner of the game: the
// game's namespaces are in scope in every showcase (the engine's come with the game's GlobalUsings.cs).
global using Bedside.Characters;
global using Bedside.Core;
global using Bedside.Economy;
global using Bedside.Facilities;
global using Bedside.Feedback;
global using Bedside.Hospitals;
global using Bedside.Items;
global using Bedside.Patients;
global using Bedside.PlayerInput;
global using Bedside.Staff;
global using Bedside.Tutorial;
global using Bedside.UI;
global using static Bedside.Characters.ModelParts;
