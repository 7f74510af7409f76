/*
 * Drops one file on an X window by the XDND protocol, as a file manager would, so the window's own drop handling
 * can be tried under a virtual display (xdotool cannot drag files).
 *
 *   gcc -O1 -o xdnd-drop tools/xdnd-drop.c -lX11      (Debian: apt-get install -y gcc libx11-dev)
 *   DISPLAY=:99 ./xdnd-drop "$(DISPLAY=:99 xdotool search --name Twirlix | head -1)" /path/to/twirlix-save-....json
 *
 * Prints the target's answers (status, data sent, finished); exits 0 once the target reports the drop finished.
 */
#include <X11/Xlib.h>
#include <X11/Xatom.h>
#include <stdio.h>
#include <stdlib.h>
#include <string.h>
#include <time.h>

static Display *d;
static Atom A(const char *n) { return XInternAtom(d, n, False); }

static void send(Window target, Atom type, long l0, long l1, long l2, long l3, long l4) {
    XEvent e; memset(&e, 0, sizeof e);
    e.xclient.type = ClientMessage; e.xclient.window = target; e.xclient.message_type = type; e.xclient.format = 32;
    e.xclient.data.l[0] = l0; e.xclient.data.l[1] = l1; e.xclient.data.l[2] = l2; e.xclient.data.l[3] = l3; e.xclient.data.l[4] = l4;
    XSendEvent(d, target, False, NoEventMask, &e); XFlush(d);
}

int main(int argc, char **argv) {
    if (argc != 3) { fprintf(stderr, "usage: xdnd-drop WINDOW PATH\n"); return 2; }
    d = XOpenDisplay(NULL); if (!d) { fprintf(stderr, "no display\n"); return 2; }
    Window target = strtoul(argv[1], NULL, 0);
    char uri[4096]; snprintf(uri, sizeof uri, "file://%s\r\n", argv[2]);
    Window self = XCreateSimpleWindow(d, DefaultRootWindow(d), 0, 0, 1, 1, 0, 0, 0);
    Atom sel = A("XdndSelection"), list = A("text/uri-list"), copy = A("XdndActionCopy");
    XSetSelectionOwner(d, sel, self, CurrentTime);
    XWindowAttributes wa; XGetWindowAttributes(d, target, &wa);
    int rx, ry; Window child; XTranslateCoordinates(d, target, DefaultRootWindow(d), wa.width / 2, wa.height / 2, &rx, &ry, &child);
    send(target, A("XdndEnter"), self, 5L << 24, list, 0, 0);
    send(target, A("XdndPosition"), self, 0, ((long)rx << 16) | ry, CurrentTime, copy);
    int dropped = 0; time_t start = time(NULL);
    while (time(NULL) - start < 10) {
        while (XPending(d)) {
            XEvent e; XNextEvent(d, &e);
            if (e.type == ClientMessage && e.xclient.message_type == A("XdndStatus") && !dropped) {
                printf("status: accept=%ld\n", e.xclient.data.l[1] & 1);
                send(target, A("XdndDrop"), self, 0, CurrentTime, 0, 0); dropped = 1;
            } else if (e.type == SelectionRequest) {
                XSelectionRequestEvent *r = &e.xselectionrequest;
                XChangeProperty(d, r->requestor, r->property, r->target, 8, PropModeReplace, (unsigned char *)uri, strlen(uri));
                XEvent n; memset(&n, 0, sizeof n);
                n.xselection.type = SelectionNotify; n.xselection.requestor = r->requestor; n.xselection.selection = r->selection;
                n.xselection.target = r->target; n.xselection.property = r->property; n.xselection.time = r->time;
                XSendEvent(d, r->requestor, False, NoEventMask, &n); XFlush(d);
                printf("data sent: %s", uri);
            } else if (e.type == ClientMessage && e.xclient.message_type == A("XdndFinished")) {
                printf("finished\n"); return 0;
            }
        }
        struct timespec ts = {0, 10000000}; nanosleep(&ts, NULL);
    }
    fprintf(stderr, dropped ? "no XdndFinished within 10 s\n" : "no XdndStatus within 10 s\n");
    return 1;
}
