/* OpenGL 3.3 core context on the X display (GLX), current on the calling thread: the stand-in host. */
#ifndef TEST_GL_CONTEXT_H
#define TEST_GL_CONTEXT_H

/* Creates the context and makes it current; 0 on success. */
int gl_context_create(void);
/* Releases and destroys the context. */
void gl_context_destroy(void);

#endif
