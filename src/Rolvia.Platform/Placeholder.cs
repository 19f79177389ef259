namespace Rolvia.Platform; internal static class Placeholder {}
