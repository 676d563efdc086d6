// The classes the game's design names (in lower case, or with its capitals and underscores), by names that say what
// they are, for the code outside those classes' own files; the classes themselves keep the design's names.
global using AdPlacements = Velmora.Services.Ads_Manager;
global using LevelController = Velmora.Play.gamemanager;
global using PickUpPoint = Velmora.Play.passenegersitting;
