#!/usr/bin/env bash
# Makes the downloadable releases in artifacts/: for each platform a folder with the self-contained game
# (no .NET needed on the player's machine), its archive (tar.gz, or zip for Windows) and the archive's
# SHA-256 checksum file; and the packages made from those folders: the .deb (tools/release-deb.sh), the Windows
# installer (tools/release-nsis.sh, where makensis is installed) and the zipped macOS app bundles
# (tools/release-macos.sh).
#   tools/release.sh                 linux-x64, win-x64, osx-arm64 and osx-x64
#   tools/release.sh linux-x64 ...   only those
# Each is a trimmed ReadyToRun build: it reached the first frame sooner than Native AOT and than dotnet running
# the built DLL (tools/startup-figures.sh), and it is made from Linux for every platform, while Native AOT makes
# only Linux code here. Linux and macOS get a single-file bundle beside their own platform's native libraries
# (SQLite and the window library) and assets/ (the fonts, with their licences); Linux's also twirlix.desktop and
# twirlix.png for the desktop menu. Windows gets the same build as a folder of assemblies: Wine cannot load
# a single-file bundle, and the build that Wine plays in CI is the build that ships.
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
cd "$root"

rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64 osx-x64)

out=$root/artifacts
version=$(dotnet msbuild src/Twirlix.Desktop/Twirlix.Desktop.csproj -getProperty:Version)
[ -n "$version" ] || { echo "release: could not read the version from Directory.Build.props" >&2; exit 1; }

publish_args() {
  case $1 in
    linux-x64 | win-x64 | osx-arm64 | osx-x64) echo "-p:PublishReadyToRun=true" ;;
    *) echo "release: unknown platform '$1' (linux-x64, win-x64, osx-arm64, osx-x64)" >&2; return 1 ;;
  esac
}

zip_folder() { # zip_folder ARCHIVE PARENT NAME
  rm -f "$1"
  if command -v zip >/dev/null; then
    (cd "$2" && zip -qr -X "$1" "$3")
  else
    python3 - "$1" "$2" "$3" <<'EOF'
import os, sys, zipfile
archive, parent, name = sys.argv[1:]
with zipfile.ZipFile(archive, "w", zipfile.ZIP_DEFLATED) as z:
    for folder, _, files in os.walk(os.path.join(parent, name)):
        for f in sorted(files):
            path = os.path.join(folder, f)
            z.write(path, os.path.relpath(path, parent))
EOF
  fi
}

icon() { # icon FILE [SIZE]: the icon drawn by the game's own art code, run from a build for this machine
  if [ -z "${icon_tool:-}" ]; then
    dotnet build src/Twirlix.Desktop/Twirlix.Desktop.csproj -c Release -v quiet -nologo >/dev/null
    icon_tool=$root/src/Twirlix.Desktop/bin/Release/net10.0/Twirlix.Desktop.dll
  fi
  dotnet "$icon_tool" --write-icon "$1" ${2:+--icon-size "$2"}
}

mkdir -p "$out"
for rid in "${rids[@]}"; do
  args=$(publish_args "$rid")
  name=Twirlix-$version-$rid
  publish=$out/publish/$rid
  stage=$out/$name
  rm -rf "$publish" "$stage"
  echo "release: publishing $rid ($args)"
  # Symbols go into the assemblies, so the folder holds no .pdb files and a stack trace still names lines.
  single=true
  [ "$rid" = win-x64 ] && single=false
  # shellcheck disable=SC2086
  dotnet publish src/Twirlix.Desktop/Twirlix.Desktop.csproj -c Release -r "$rid" $args -p:DebugType=embedded \
    -p:PublishSingleFile=$single -o "$publish" -v quiet -nologo

  mkdir -p "$stage"
  if [ "$rid" = win-x64 ]; then
    # The launcher finds Twirlix.Desktop.dll by the name built into it, so it may be renamed.
    cp -r "$publish/." "$stage/"
    mv "$stage/Twirlix.Desktop.exe" "$stage/Twirlix.exe"
    icon "$stage/twirlix.ico"
  else
    cp "$publish/Twirlix.Desktop" "$stage/Twirlix"
    cp -r "$publish/assets" "$stage/"
    find "$publish" -maxdepth 1 -type f \( -name '*.so' -o -name '*.so.*' -o -name '*.dylib' \) -exec cp {} "$stage/" \;
  fi

  if [ "$rid" = linux-x64 ]; then
    cp tools/linux/twirlix.desktop "$stage/"
    "$stage/Twirlix" --write-icon "$stage/twirlix.png"
  fi

  # Readable by everyone, whatever the packages' own modes; only the program and its libraries executable.
  find "$stage" -type d -exec chmod 755 {} + -o -type f -exec chmod 644 {} +
  find "$stage" -maxdepth 1 -type f \( -name Twirlix -o -name '*.so' -o -name '*.dylib' \) -exec chmod 755 {} +

  if [ "$rid" = win-x64 ]; then
    archive=$name.zip
    zip_folder "$out/$archive" "$out" "$name"
  else
    archive=$name.tar.gz
    tar -C "$out" --owner=0 --group=0 --numeric-owner -czf "$out/$archive" "$name"
  fi
  (cd "$out" && sha256sum "$archive" >"$archive.sha256")
  echo "release: $out/$archive ($(du -h "$out/$archive" | cut -f1)): $(cd "$stage" && find . -type f | sort | tr '\n' ' ')"

  # The installable packages, made from the same folder.
  case $rid in
    linux-x64) tools/release-deb.sh "$stage" "$version" ;;
    osx-*)
      icon "$out/twirlix.icns"
      tools/release-macos.sh "$stage" "$version" "$rid" "$out/twirlix.icns"
      rm -f "$out/twirlix.icns"
      ;;
    win-x64) if command -v makensis >/dev/null; then tools/release-nsis.sh "$stage" "$version"; else echo "release: no makensis (apt-get install nsis): no Windows installer"; fi ;;
  esac
done
rm -rf "$out/publish"
