namespace Silverback;
