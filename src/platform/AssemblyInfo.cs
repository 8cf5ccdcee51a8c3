namespace Silverback.Platform;
