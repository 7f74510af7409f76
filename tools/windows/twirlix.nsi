; The Windows installer, made on Linux with Debian's nsis (tools/release-nsis.sh passes the defines):
;   makensis -DVERSION=0.1.0 -DSTAGE=/path/to/Twirlix-0.1.0-win-x64 -DOUTFILE=/path/to/setup.exe twirlix.nsi
; Per user, no administrator rights: the game goes to %LOCALAPPDATA%\Programs\Twirlix, its Start-menu entry to the
; user's own menu. The saves are in %LOCALAPPDATA%\Twirlix, apart from the program, and outlive an uninstall
; unless the player asks (a question; /REMOVESAVES when silent). Installing again, or over an older version,
; replaces the program's files in the one install folder and leaves the saves alone.
Unicode true
Target amd64-unicode
RequestExecutionLevel user
SetCompressor /SOLID lzma

!include "MUI2.nsh"
!include "FileFunc.nsh"

!define APP "Twirlix"
!define UNINSTALL_KEY "Software\Microsoft\Windows\CurrentVersion\Uninstall\${APP}"

Name "${APP}"
OutFile "${OUTFILE}"
InstallDir "$LOCALAPPDATA\Programs\${APP}"
InstallDirRegKey HKCU "Software\${APP}" "InstallDir"
VIProductVersion "${VERSION}.0"
VIAddVersionKey /LANG=0 "ProductName" "${APP}"
VIAddVersionKey /LANG=0 "ProductVersion" "${VERSION}"
VIAddVersionKey /LANG=0 "FileVersion" "${VERSION}"
VIAddVersionKey /LANG=0 "FileDescription" "${APP} installer"
VIAddVersionKey /LANG=0 "LegalCopyright" "${APP}"

!define MUI_ICON "${STAGE}\twirlix.ico"
!define MUI_UNICON "${STAGE}\twirlix.ico"
!define MUI_FINISHPAGE_RUN "$INSTDIR\Twirlix.exe"
!insertmacro MUI_PAGE_DIRECTORY
!insertmacro MUI_PAGE_INSTFILES
!insertmacro MUI_PAGE_FINISH
!insertmacro MUI_UNPAGE_CONFIRM
!insertmacro MUI_UNPAGE_INSTFILES
!insertmacro MUI_LANGUAGE "SimpChinese"
!insertmacro MUI_LANGUAGE "English"

LangString RemoveSaves ${LANG_SIMPCHINESE} "同时删除存档吗？$\n$\n$LOCALAPPDATA\${APP}$\n$\n选择“否”会保留存档，重新安装后可以继续游戏。"
LangString RemoveSaves ${LANG_ENGLISH} "Also delete the saved game?$\n$\n$LOCALAPPDATA\${APP}$\n$\nChoose No to keep it for a later install."

Section "${APP}"
  ; An earlier install's program files go first, so none of an older version's files stay behind.
  IfFileExists "$INSTDIR\Twirlix.exe" 0 +2
    RMDir /r "$INSTDIR"
  SetOutPath "$INSTDIR"
  File /r "${STAGE}\*.*"
  WriteUninstaller "$INSTDIR\Uninstall.exe"
  CreateShortcut "$SMPROGRAMS\${APP}.lnk" "$INSTDIR\Twirlix.exe" "" "$INSTDIR\twirlix.ico" 0

  WriteRegStr HKCU "Software\${APP}" "InstallDir" "$INSTDIR"
  WriteRegStr HKCU "${UNINSTALL_KEY}" "DisplayName" "${APP}"
  WriteRegStr HKCU "${UNINSTALL_KEY}" "DisplayVersion" "${VERSION}"
  WriteRegStr HKCU "${UNINSTALL_KEY}" "Publisher" "${APP}"
  WriteRegStr HKCU "${UNINSTALL_KEY}" "DisplayIcon" "$INSTDIR\twirlix.ico"
  WriteRegStr HKCU "${UNINSTALL_KEY}" "InstallLocation" "$INSTDIR"
  WriteRegStr HKCU "${UNINSTALL_KEY}" "UninstallString" '"$INSTDIR\Uninstall.exe"'
  WriteRegStr HKCU "${UNINSTALL_KEY}" "QuietUninstallString" '"$INSTDIR\Uninstall.exe" /S'
  WriteRegDWORD HKCU "${UNINSTALL_KEY}" "NoModify" 1
  WriteRegDWORD HKCU "${UNINSTALL_KEY}" "NoRepair" 1
  ${GetSize} "$INSTDIR" "/S=0K" $0 $1 $2
  WriteRegDWORD HKCU "${UNINSTALL_KEY}" "EstimatedSize" $0
SectionEnd

Section "Uninstall"
  Delete "$SMPROGRAMS\${APP}.lnk"
  RMDir /r "$INSTDIR"
  DeleteRegKey HKCU "${UNINSTALL_KEY}"
  DeleteRegKey HKCU "Software\${APP}"

  ${GetParameters} $0
  ClearErrors
  ${GetOptions} $0 "/REMOVESAVES" $1
  IfErrors 0 remove
  IfSilent keep
  MessageBox MB_YESNO|MB_ICONQUESTION|MB_DEFBUTTON2 "$(RemoveSaves)" IDNO keep
  remove:
    RMDir /r "$LOCALAPPDATA\${APP}"
  keep:
SectionEnd
