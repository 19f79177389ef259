namespace Kelnort.Rolvia; internal static class Placeholder {}
