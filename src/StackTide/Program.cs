// The window and the frame loop come with the Raylib backend.
return 0;
