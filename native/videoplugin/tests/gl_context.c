/* GLX 3.3 core context on a small unmapped window; one per process. */
#include "gl_context.h"

#include <stdio.h>

#include <GL/glx.h>
#include <X11/Xlib.h>

typedef GLXContext (*CreateContextAttribs)(Display *, GLXFBConfig, GLXContext, Bool, const int *);

static Display *display;
static Window window;
static GLXContext context;

int gl_context_create(void)
{
    display = XOpenDisplay(NULL);
    if (!display) {
        fprintf(stderr, "gl_context: no X display (run under xvfb-run)\n");
        return -1;
    }
    static const int config_attributes[] = {GLX_X_RENDERABLE, True, GLX_DRAWABLE_TYPE, GLX_WINDOW_BIT,
                                            GLX_RENDER_TYPE, GLX_RGBA_BIT, GLX_RED_SIZE, 8, GLX_GREEN_SIZE, 8,
                                            GLX_BLUE_SIZE, 8, GLX_DOUBLEBUFFER, True, None};
    int count = 0;
    GLXFBConfig *configs = glXChooseFBConfig(display, DefaultScreen(display), config_attributes, &count);
    if (!configs || count == 0) {
        fprintf(stderr, "gl_context: no GLX frame buffer configuration\n");
        return -1;
    }
    XVisualInfo *visual = glXGetVisualFromFBConfig(display, configs[0]);
    XSetWindowAttributes window_attributes = {0};
    window_attributes.colormap = XCreateColormap(display, RootWindow(display, visual->screen), visual->visual,
                                                 AllocNone);
    window = XCreateWindow(display, RootWindow(display, visual->screen), 0, 0, 64, 64, 0, visual->depth,
                           InputOutput, visual->visual, CWColormap, &window_attributes);
    CreateContextAttribs create =
        (CreateContextAttribs)glXGetProcAddressARB((const GLubyte *)"glXCreateContextAttribsARB");
    static const int context_attributes[] = {GLX_CONTEXT_MAJOR_VERSION_ARB, 3, GLX_CONTEXT_MINOR_VERSION_ARB, 3,
                                             GLX_CONTEXT_PROFILE_MASK_ARB, GLX_CONTEXT_CORE_PROFILE_BIT_ARB, None};
    context = create ? create(display, configs[0], NULL, True, context_attributes) : NULL;
    XFree(visual);
    XFree(configs);
    if (!context || !glXMakeCurrent(display, window, context)) {
        fprintf(stderr, "gl_context: cannot make a GL 3.3 core context current\n");
        return -1;
    }
    return 0;
}

void gl_context_destroy(void)
{
    if (!display)
        return;
    glXMakeCurrent(display, None, NULL);
    if (context)
        glXDestroyContext(display, context);
    XDestroyWindow(display, window);
    XCloseDisplay(display);
    display = NULL;
}
